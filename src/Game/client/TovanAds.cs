using AnimalPark.Engine;
using AnimalPark.Host;
using VeyPlugin.Data.Json;
using VeyPlugin.Update;

/// <summary>What a house ad asks of the player.</summary>
public enum TovanAdType
{
    Install = 1,
    View = 2,
}

/// <summary>
/// The publisher's house ads (TV mode): one current ad fetched from the house-ad service, which lives on the
/// account service's host (<see cref="TovanPassLogin.BASE_URL"/>). Replies are {"code", "data", "msg"}, and
/// here "code" 1 means success.
/// </summary>
public sealed class TovanAds
{
    public const string EmptyReply = "返回值为空";

    /// <summary>The current ad; a failed fetch keeps the previous one.</summary>
    public TovanAdInfo? AdInfo;

    /// <summary>The hiding window that <see cref="IsShow"/> built last.</summary>
    public AdShowTime? ShowTime;

    public void Init() => GetAd(null);

    /// <summary>True when no hiding window is configured or the current local time lies outside it.</summary>
    public bool IsShow
    {
        get
        {
            var window = Client.Ins?.Config.AdHideTime;
            if (window is null) return true;
            ShowTime = new AdShowTime(window);
            return ShowTime.IsShow;
        }
    }

    /// <summary>Fetches an ad; <paramref name="onDone"/> gets (true, the new ad, "") or (false, none, the error).</summary>
    public void GetAd(Action<bool, TovanAdInfo?, string>? onDone)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("app_id", Client.Ins?.Config.TovanAppID ?? ""),
            new("udid", NativeModule.GetDeviceID()),
        };
        var answered = false;
        RequestAPI(form, "/api/Adv/get_adv", (ok, data, error) =>
        {
            if (ok)
            {
                // A "data" without the ad's members raises here; the request reports it as a failure.
                AdInfo = new TovanAdInfo(data!.AsObject());
            }
            if (answered) return;
            answered = true;
            if (ok) onDone?.Invoke(true, AdInfo, "");
            else onDone?.Invoke(false, null, error);
        });
    }

    /// <summary>
    /// Posts the form to the service. An error while the reply is read or handled (the success handler
    /// included) is logged and reported once more, as a failure with the error's message.
    /// </summary>
    public static void RequestAPI(IEnumerable<KeyValuePair<string, string>> form, string url, Action<bool, JToken?, string> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var www = WebRequest.PostForm(TovanPassLogin.Url(url), form);
        www.Completed += done =>
        {
            if (!string.IsNullOrEmpty(done.Error))
            {
                Log.Error("[TovanAds] " + done.Error);
                onDone(false, null, done.Error);
                return;
            }
            try
            {
                if (JToken.OptParse(done.Text, null) is not JObject reply)
                {
                    onDone(false, null, EmptyReply);
                    return;
                }
                if (reply["code"].AsInt() == 1) onDone(true, reply["data"], "");
                else onDone(false, null, reply["msg"].AsString());
            }
            catch (Exception e)
            {
                Log.Exception(e, "[TovanAds] reply");
                onDone(false, null, e.Message);
            }
        };
    }
}

/// <summary>One house ad: its target, its picture (downloaded once and cached under "ADImages/") and a QR code of the target.</summary>
public sealed class TovanAdInfo : IToJson
{
    public const string ImageFolder = "ADImages";

    public int ID;
    public TovanAdType ADType;
    public string ADUrl;
    public string ImageUrl;
    public bool IsRewarded;
    public RgbaPicture? ADTexture;
    public RgbaPicture? QRCodeTexture;
    public string texturePath;

    /// <summary>Reads the ad object; "id", "type", "url" and "img" are required.</summary>
    public TovanAdInfo(JObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        ID = json["id"].AsInt();
        ADType = (TovanAdType)json["type"].AsInt();
        ADUrl = json["url"].AsString();
        ImageUrl = json["img"].AsString();
        IsRewarded = json["rewarded"].OptBool(false);
        texturePath = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}",
            DataPaths.PersistentDataPath.Replace('\\', '/'), ImageFolder, ID);
    }

    /// <summary>The cached copy when there is one, the network otherwise; then <paramref name="onDone"/>.</summary>
    public void LoadADTextureAysnc(Action? onDone)
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl))
        {
            onDone?.Invoke();
            return;
        }
        if (!PictureAddressAllowed())
        {
            onDone?.Invoke();
            return;
        }
        UResources.LoadAssetAsync(texturePath, ImageUrl, www =>
        {
            SetPic(www);
            onDone?.Invoke();
        });
    }

    /// <summary>As <see cref="LoadADTextureAysnc"/>, waiting for the read.</summary>
    public void LoadADTexture()
    {
        if (ADTexture is not null || string.IsNullOrEmpty(ImageUrl) || !PictureAddressAllowed()) return;
        SetPic(UResources.LoadAsset(texturePath, ImageUrl));
    }

    // The address comes from the service: only web addresses are fetched, never local files.
    bool PictureAddressAllowed()
    {
        if (WebAddress.TryParse(ImageUrl, out _)) return true;
        Log.Error("Download Texture Fail! Error:refused an address that is not an absolute http(s) address");
        return false;
    }

    public void SetPic(WebRequest www)
    {
        ArgumentNullException.ThrowIfNull(www);
        var picture = string.IsNullOrEmpty(www.Error) ? AdPicture.Decode(www.Bytes) : null;
        if (picture is null)
        {
            Log.Error("Download Texture Fail! Error:" + (string.IsNullOrEmpty(www.Error) ? "not a picture" : www.Error));
            return;
        }
        ADTexture = picture;
        MergeQRCode();
        UResources.SaveAsset(texturePath, ImageUrl, www);
    }

    public void MergeQRCode()
    {
        if (string.IsNullOrEmpty(ADUrl) || ADTexture is null) return;
        try
        {
            QRCodeTexture = QRGenerator.EncodeString(ADUrl, Color.Black, Color.White);
        }
        catch (Exception e)
        {
            // An address too long for any QR symbol leaves the ad without its code.
            Log.Error("[TovanAds] no QR code for the ad: " + e.Message);
        }
    }

    /// <summary>Claims the ad's reward; <paramref name="onDone"/> gets the reply's "reward", or false on failure.</summary>
    public void GetReward(Action<bool>? onDone)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("app_id", Client.Ins?.Config.TovanAppID ?? ""),
            new("udid", NativeModule.GetDeviceID()),
            new("adv_id", ID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        var answered = false;
        void Answer(bool reward)
        {
            // The request may report a failure after the success handler was entered: one answer only.
            if (answered) return;
            answered = true;
            onDone?.Invoke(reward);
        }
        TovanAds.RequestAPI(form, "/api/Adv/get_adv_reward", (ok, data, error) =>
        {
            if (ok)
            {
                IsRewarded = true;
                Answer(data!["reward"].AsBool());
                return;
            }
            CommonTip.Show(error);
            Answer(false);
        });
    }

    public JObject ToJson() => new()
    {
        ["id"] = ID,
        ["type"] = (int)ADType,
        ["url"] = ADUrl,
        ["img"] = ImageUrl,
        ["rewarded"] = IsRewarded,
    };
}
