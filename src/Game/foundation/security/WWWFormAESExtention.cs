namespace VeyPlugin.Security;

/// <summary>
/// Form-post helpers that encipher field values with the default AES key. A form is its list of
/// (field, value) pairs, ready for <see cref="System.Net.Http.FormUrlEncodedContent"/>.
/// </summary>
public static class WWWFormAESExtention
{
    public static void AddFieldAES(this ICollection<KeyValuePair<string, string>> wwwForm, string field, string value)
    {
        ArgumentNullException.ThrowIfNull(wwwForm);
        wwwForm.Add(new KeyValuePair<string, string>(field, AESUtil.DefaultEncrypt(value)));
    }

    public static void AddFieldAESAll(this ICollection<KeyValuePair<string, string>> wwwForm, string field, string value)
    {
        ArgumentNullException.ThrowIfNull(wwwForm);
        wwwForm.Add(new KeyValuePair<string, string>(AESUtil.DefaultEncrypt(field), AESUtil.DefaultEncrypt(value)));
    }
}
