/*
 * Pins the observable behaviour of the AES, DES and MD5 helpers and of the file wrappers built on
 * them. Known answers fix the exact output, round trips cover key sizes and awkward text, and the
 * error tests fix which exception reaches a caller. The two ciphers differ in ways callers depend
 * on: AES pads with zeros and its byte form holds Base64 text, while DES uses PKCS#7 and its byte
 * form is raw cipher. The file tests compare what lands on disk with the in-memory result for the
 * same key and IV, so both layers must change together.
 */
using System.Security.Cryptography;
using System.Text;
using VeyPlugin.Security;

namespace Game.Tests.Foundation.Security;

public class AESUtilTests
{
    /// <summary>
    /// Lengths matter more than content here: 16 and 32 ASCII characters give AES-128 and AES-256
    /// keys, and the IV must fill one 16-byte block.
    /// </summary>
    const string Key16 = "0123456789abcdef";
    const string Key32 = "0123456789abcdef0123456789abcdef";
    const string Iv = "fedcba9876543210";

    [Theory]
    // Known answers from an independent AES-CBC over the zero-padded bytes.
    [InlineData("abc", Key16, "taQ+/QWmhZPpDNGsCu8cDg==")]
    [InlineData("0123456789abcdef", Key32, "9E7Ti56IJCxF5VJXx8nSSQ==")]
    [InlineData("", Key16, "")]
    public void Encrypt_matches_known_answer(string plain, string key, string expected)
    {
        // Checking each direction against a fixed answer catches a mistake made the same way in
        // both, which a round trip would let through. The empty row holds because zero padding
        // adds no block to input of length zero.
        Assert.Equal(expected, AESUtil.Encrypt(plain, key, Iv));
        Assert.Equal(plain, AESUtil.Decrypt(expected, key, Iv));
    }

    /// <summary>
    /// Zero padding fills only an incomplete block: 16 bytes stay 16, while 17 grow to 32.
    /// </summary>
    [Theory]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(1, 16)]
    [InlineData(32, 32)]
    public void Cipher_length_is_rounded_up_to_whole_blocks_only_when_needed(int plainBytes, int cipherBytes)
    {
        var b64 = AESUtil.Encrypt(new string('x', plainBytes), Key16, Iv);
        Assert.Equal(cipherBytes, Convert.FromBase64String(b64).Length);
        // Base64 writes four characters for every three bytes or part of them: 16 bytes give (16 +
        // 2) / 3 * 4 = 24 characters, and 32 give 44.
        Assert.Equal((cipherBytes + 2) / 3 * 4, b64.Length);
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("{\"coins\":12,\"名字\":\"熊猫\"}")]
    [InlineData("exactly sixteen!")]
    [InlineData("\0leading zero stays")]
    [InlineData("emoji 🐼 and CJK 动物园")]
    public void Round_trip_gives_text_back(string text)
    {
        // The three keys are 16, 24 and 32 bytes long, so each text passes through every AES key
        // size.
        foreach (var key in new[] { Key16, "0123456789abcdef01234567", Key32 })
            Assert.Equal(text, AESUtil.Decrypt(AESUtil.Encrypt(text, key, Iv), key, Iv));
    }

    [Fact]
    public void Trailing_nul_characters_are_lost_on_decrypt()
    {
        // The two NULs look just like the eleven zero bytes of padding that follow them, so
        // decryption strips all thirteen and "abc" is left.
        var cipher = AESUtil.Encrypt("abc\0\0", Key16, Iv);
        Assert.Equal("abc", AESUtil.Decrypt(cipher, Key16, Iv));
        // Nothing but zeros comes back as nothing.
        Assert.Equal("", AESUtil.Decrypt(AESUtil.Encrypt("\0\0\0", Key16, Iv), Key16, Iv));
    }

    [Fact]
    public void Byte_forms_carry_base64_text_as_utf8()
    {
        // The zero sits inside the data and the last byte is not zero, because only trailing zeros
        // are lost.
        var data = new byte[] { 1, 2, 3, 0, 4 };
        var enc = AESUtil.Encrypt(data, Key16, Iv);
        var asText = Encoding.UTF8.GetString(enc);
        // Five bytes are padded to one 16-byte block, and the returned array then holds the Base64
        // characters of that block, not the block itself.
        Assert.Equal(16, Convert.FromBase64String(asText).Length);
        Assert.Equal(data, AESUtil.Decrypt(enc, Key16, Iv));
        Assert.Equal(data, AESUtil.DecryptInternal(asText, Key16, Iv));
    }

    /// <summary>
    /// Zero padding carries nothing that can be checked, so decryption with another key ends
    /// normally with different text. Callers can't use an exception to detect a wrong key.
    /// </summary>
    [Fact]
    public void Wrong_key_yields_other_bytes_not_an_error()
    {
        var cipher = AESUtil.Encrypt("secret text", Key16, Iv);
        Assert.NotEqual("secret text", AESUtil.Decrypt(cipher, "fedcba9876543210", Iv));
    }

    [Fact]
    public void Bad_input_raises_the_primitive_errors()
    {
        Assert.Throws<FormatException>(() => AESUtil.Decrypt("not base64!", Key16, Iv));
        // 7 bytes is not a whole block
        Assert.ThrowsAny<CryptographicException>(() => AESUtil.Decrypt(Convert.ToBase64String(new byte[7]), Key16, Iv));
        // "short key" is 9 bytes, which is no AES key size; keys are not stretched or padded to
        // fit.
        Assert.ThrowsAny<CryptographicException>(() => AESUtil.Encrypt("x", "short key", Iv));
        Assert.ThrowsAny<ArgumentException>(() => AESUtil.Encrypt("x", Key16, "short iv"));
        // The cast selects the string overload, since a bare null would also match the byte array
        // one.
        Assert.Throws<ArgumentNullException>(() => AESUtil.Encrypt((string)null!, Key16, Iv));
        Assert.Throws<ArgumentNullException>(() => AESUtil.Decrypt((string)null!, Key16, Iv));
    }
}

public class DESUtilTests
{
    /// <summary>
    /// DES takes exactly 8 bytes for the key and 8 for the IV, here one byte per ASCII character.
    /// </summary>
    const string Key = "k3yZ9q2w";
    const string Iv = "iv7Hx4pL";

    [Fact]
    public void Encrypt_matches_known_answer()
    {
        // From an independent DES-CBC-PKCS#7.
        Assert.Equal("7UXcsrwX9GI=", DESUtil.Encrypt("abc", Key, Iv));
        Assert.Equal("abc", DESUtil.Decrypt("7UXcsrwX9GI=", Key, Iv));
    }

    /// <summary>
    /// PKCS#7 adds between 1 and 8 bytes, so input that already fills a block gains another: 7
    /// bytes give 8, but 8 give 16.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(7, 8)]
    [InlineData(8, 16)]
    [InlineData(9, 16)]
    public void Padding_is_always_added(int plainBytes, int cipherBytes)
    {
        // The plain bytes are all zeros on purpose: the padding records its own length, so they
        // come back intact, unlike trailing zeros under AES.
        var raw = DESUtil.Encrypt(new byte[plainBytes], Key, Iv);
        Assert.Equal(cipherBytes, raw.Length);
        Assert.Equal(new byte[plainBytes], DESUtil.Decrypt(raw, Key, Iv));
    }

    [Fact]
    public void Eight_byte_text_gives_24_base64_characters()
    {
        // The 8 bytes become 16 with padding, and 16 bytes need six Base64 groups of four
        // characters.
        var b64 = DESUtil.Encrypt("12345678", Key, Iv);
        Assert.Equal(24, b64.Length);
        Assert.Equal(16, Convert.FromBase64String(b64).Length);
    }

    [Theory]
    [InlineData("{\"Version\":\"1.0.0\",\"VersionCode\":110}")]
    [InlineData("中文 text")]
    [InlineData("")]
    public void Text_round_trip(string text) =>
        Assert.Equal(text, DESUtil.Decrypt(DESUtil.Encrypt(text, Key, Iv), Key, Iv));

    [Fact]
    public void Non_ascii_key_characters_become_question_marks()
    {
        // The key is turned into bytes as ASCII, which replaces é with a question mark. The key
        // remains 8 bytes long and no error is raised, so keys differing only in such characters
        // are interchangeable.
        var cipher = DESUtil.Encrypt("abc", "k3yZ9q2é", Iv);
        Assert.Equal("abc", DESUtil.Decrypt(cipher, "k3yZ9q2?", Iv));
    }

    [Fact]
    public void Bad_input_raises()
    {
        Assert.Throws<FormatException>(() => DESUtil.Decrypt("***", Key, Iv));
        Assert.ThrowsAny<CryptographicException>(() => DESUtil.Decrypt(Convert.ToBase64String(new byte[7]), Key, Iv));
        Assert.ThrowsAny<CryptographicException>(() => DESUtil.Encrypt("x", "\u0001\u0001\u0001\u0001\u0001\u0001\u0001\u0001", Iv)); // weak key
        // Ten characters make ten bytes; a long key is refused, not cut to 8.
        Assert.ThrowsAny<ArgumentException>(() => DESUtil.Encrypt("x", "toolongkey", Iv));
    }
}

public class MD5UtilTests
{
    [Theory]
    [InlineData("abc", "9098b617171e5464c43a69093fed6963")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void Digest_of_text_is_lower_case_hex(string text, string expected) =>
        Assert.Equal(expected, MD5Util.GetMD5(text));

    [Fact]
    public void Text_is_digested_as_utf8() =>
        Assert.Equal(MD5Util.GetMD5(Encoding.UTF8.GetBytes("熊猫")), MD5Util.GetMD5("熊猫"));

    [Fact]
    public void File_digest_matches_bytes_and_missing_file_raises()
    {
        var dir = Directory.CreateTempSubdirectory("md5");
        // The finally block removes the folder even when an assertion fails.
        try
        {
            var path = Path.Combine(dir.FullName, "patch.bin");
            File.WriteAllBytes(path, Encoding.ASCII.GetBytes("abc"));
            Assert.Equal("9098b617171e5464c43a69093fed6963", MD5Util.GetMD5ForFile(path));
            File.Delete(path); // the file is closed again
            Assert.Throws<FileNotFoundException>(() => MD5Util.GetMD5ForFile(path));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The null rows show that the extension method accepts a null receiver: two nulls are equal,
    /// and text never equals null.
    /// </summary>
    [Theory]
    [InlineData("900150983CD24FB0D6963F7D28E17F72", "9098b617171e5464c43a69093fed6963", true)]
    [InlineData("9098b617171e5464c43a69093fed6963", "90d3ec88cd651c2a7c2617215c4a0222", false)]
    [InlineData(null, null, true)]
    [InlineData("a", null, false)]
    public void EqualIgnoreCase_compares_ordinally(string? a, string? b, bool expected) =>
        Assert.Equal(expected, a.EqualIgnoreCase(b));
}

public class CipherFileTests : IDisposable
{
    const string AesKey = "0123456789abcdef";
    const string AesIv = "fedcba9876543210";
    const string DesKey = "k3yZ9q2w";
    const string DesIv = "iv7Hx4pL";
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("cipherfiles");

    public void Dispose() => _dir.Delete(true);

    string PathOf(string name) => Path.Combine(_dir.FullName, name);

    [Fact]
    public void Aes_files_round_trip_and_hold_base64()
    {
        var p = PathOf("a.txt");
        AESFileUtil.WriteAllText(p, "存档 data", AesKey, AesIv);
        Assert.Equal(AESUtil.Encrypt("存档 data", AesKey, AesIv), File.ReadAllText(p));
        Assert.Equal("存档 data", AESFileUtil.ReadAllText(p, AesKey, AesIv));

        var b = PathOf("a.bin");
        AESFileUtil.WriteAllBytes(b, [9, 8, 7], AesKey, AesIv);
        Assert.Equal([9, 8, 7], AESFileUtil.ReadAllBytes(b, AesKey, AesIv));
    }

    [Fact]
    public void Des_text_file_is_one_base64_line_without_bom_or_line_end()
    {
        var p = PathOf(".patchIndex");
        DESFileUtil.WriteAllText(p, "{\"Version\":10000}", DesKey, DesIv);
        // The file is read as bytes because File.ReadAllText would drop a byte order mark unseen;
        // 0xEF is the first byte of the UTF-8 mark.
        var bytes = File.ReadAllBytes(p);
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.ASCII.GetString(bytes);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(DESUtil.Encrypt("{\"Version\":10000}", DesKey, DesIv), text);
        Assert.Equal("{\"Version\":10000}", DESFileUtil.ReadAllText(p, DesKey, DesIv));
    }

    [Fact]
    public void Des_text_read_honours_a_byte_order_mark()
    {
        var p = PathOf("bom.txt");
        // This encoding puts the mark before the Base64 text. It has to be consumed as part of
        // reading, since it is not a Base64 character.
        File.WriteAllText(p, DESUtil.Encrypt("abc", DesKey, DesIv), new UTF8Encoding(true));
        Assert.Equal("abc", DESFileUtil.ReadAllText(p, DesKey, DesIv));
    }

    [Fact]
    public void Des_byte_files_hold_raw_cipher_and_writes_replace()
    {
        var p = PathOf("raw.bin");
        // The longer file written first would leave a tail if the write did not truncate. Three
        // bytes plus five of padding make the expected 8.
        File.WriteAllBytes(p, new byte[100]);
        DESFileUtil.WriteAllBytes(p, [1, 2, 3], DesKey, DesIv);
        Assert.Equal(8, new FileInfo(p).Length);
        Assert.Equal([1, 2, 3], DESFileUtil.ReadAllBytes(p, DesKey, DesIv));
    }

    [Fact]
    public void Missing_file_raises() =>
        Assert.Throws<FileNotFoundException>(() => DESFileUtil.ReadAllText(PathOf("none"), DesKey, DesIv));
}
