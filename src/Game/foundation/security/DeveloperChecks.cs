using System.Diagnostics;
using VeyPlugin.Data.Json;
using AnimalPark.Engine;

namespace VeyPlugin.Security;

/// <summary>Developer check of the default AES key: enciphers and deciphers its two texts.</summary>
public class AESTest
{
    public string toEncry = "";
    public string toDecry = "";

    public void Encry()
    {
        var watch = Stopwatch.StartNew();
        var result = AESUtil.DefaultEncrypt(toEncry);
        Log.Info(watch.ElapsedMilliseconds + "ms " + result);
        toDecry = result;
    }

    public void Decry()
    {
        var watch = Stopwatch.StartNew();
        var text = AESUtil.DefaultDecrypt(toDecry);
        Log.Info(watch.ElapsedMilliseconds + "ms " + text);
        RequireJsonObject(text);
    }

    // The check text must be a JSON object; anything else raises.
    static void RequireJsonObject(string text)
    {
        if (JToken.Parse(text) is not JObject)
            throw new InvalidDataException("not a JSON object");
    }
}

/// <summary>Developer check of DES with its own key and iv (which are never logged).</summary>
public class DESTest
{
    public string key = "";
    public string iv = "";
    public string toEncry = "";
    public string toDecry = "";

    public void Encry()
    {
        var watch = Stopwatch.StartNew();
        var result = DESUtil.Encrypt(toEncry, key, iv);
        Log.Info(watch.ElapsedMilliseconds + "ms " + result);
    }

    public void Decry()
    {
        var watch = Stopwatch.StartNew();
        var result = DESUtil.Decrypt(toDecry, key, iv);
        Log.Info(watch.ElapsedMilliseconds + "ms " + result);
    }
}
