using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;
using VeyPlugin.Data.Json;

/// <summary>
/// The game's one door to advertising: every ad request goes to the host, and the host's answers come back
/// to the caller untouched. Cooldowns, limits and rewards belong to the callers. In TV mode it also keeps
/// the publisher's house ads.
/// </summary>
public sealed class AdsModule : BaseModule
{
    /// <summary>The house-ad client; made by <see cref="Ready"/> in TV mode, absent otherwise.</summary>
    public TovanAds? TovanAds;

    int _videosShowing;

    /// <summary>True from a rewarded video's start until its finish answer has been delivered.</summary>
    public bool IsVideoShowing => _videosShowing > 0;

    static NativeModule? Native => Client.Ins?.Native;

    static bool TVMode => Client.Ins?.Config.TVMode == true;

    /// <summary>Completes first; the host's ad initialisation is asked for once the rest of start-up has run.</summary>
    public override void Init(Action? fin)
    {
        var native = Native;
        fin?.Invoke();
        native?.InitAds();
    }

    public override void Ready()
    {
        if (!TVMode) return;
        TovanAds = new TovanAds();
        TovanAds.Init();
    }

    public bool IsVideoReady(string placement) => Native?.IsVideoAdsReady(placement) ?? false;

    /// <summary>A rewarded video: only a finish answer whose "Status" is true allows a reward.</summary>
    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish)
    {
        var native = Native;
        if (native is null) return;
        var ended = false;
        native.ShowVideoAds(placement, start, answer =>
        {
            if (!ended)
            {
                ended = true;
                _videosShowing--;
            }
            finish?.Invoke(answer);
        });
        // Counted once the host has it: an answer never comes inside the call, and a failed call shows nothing.
        _videosShowing++;
    }

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Native?.ShowInterAds(placement, start, finish);

    /// <summary>Nothing at all before the tutorial guide has ended.</summary>
    public void ShowBanner(string placement)
    {
        if (!GameData.IsGuideDone) return;
        Native?.ShowBannerAds(placement);
    }

    public void HideBanner()
    {
        if (!GameData.IsGuideDone) return;
        Native?.HideBannerAds();
    }

    public void ShowNative(RectTransform? rect, Camera? mainCamera, string placement)
    {
        if (rect is null)
        {
            Log.Error("[AdModule]:ShowNative Rect is NULL");
            return;
        }
        Native?.ShowNativeAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideNative() => Native?.HideNativeAds();

    public void ShowFloat(RectTransform? rect, Camera? mainCamera, string placement)
    {
        if (rect is null)
        {
            Log.Error("[AdModule]:ShowFloat Rect is NULL");
            return;
        }
        Native?.ShowFloatAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideFloat() => Native?.HideFloatAds();

    public void ShowBox(RectTransform? rect, Camera? mainCamera, string placement)
    {
        if (rect is null)
        {
            Log.Error("[AdModule]:ShowBox Rect is NULL");
            return;
        }
        Native?.ShowBoxAds(placement, GetCornerInfo(rect, mainCamera));
    }

    public void HideBox() => Native?.HideBoxAds();

    /// <summary>"left|top|width|height" of the rectangle as fractions of the screen, top measured from the top edge.</summary>
    public static string GetCornerInfo(RectTransform rect, Camera? mainCamera) => GetCornerInfo(rect.GetWorldCorners(), mainCamera);

    /// <summary>The same from the four world corners (bottom-left, top-left, top-right, bottom-right).</summary>
    public static string GetCornerInfo(Vector3[] corners, Camera? mainCamera)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("needs four corners", nameof(corners));
        var topLeft = Viewport(corners[1], mainCamera);
        var bottomRight = Viewport(corners[3], mainCamera);
        var left = topLeft.X;
        var top = 1 - topLeft.Y;
        var width = bottomRight.X - topLeft.X;
        var height = topLeft.Y - bottomRight.Y;
        var c = CultureInfo.CurrentCulture;
        return string.Join("|", left.ToString("G7", c), top.ToString("G7", c), width.ToString("G7", c), height.ToString("G7", c));
    }

    static Vector2 Viewport(Vector3 corner, Camera? camera)
    {
        if (camera is not null)
        {
            var v = camera.ScreenToViewportPoint(camera.WorldToScreenPoint(corner));
            return new Vector2(v.X, v.Y);
        }
        return new Vector2(corner.X / Screen.Width, corner.Y / Screen.Height);
    }

    // ----- house ads (TV mode) -----

    /// <summary>The current house ad, or none (outside TV mode, before the first successful fetch).</summary>
    public TovanAdInfo? TovanAdInfo => TovanAds?.AdInfo;

    /// <summary>False outside TV mode and inside the configured hiding window.</summary>
    public bool IsTovanAdReady => TVMode && TovanAds is { IsShow: true };

    /// <summary>Opens the house-ad dialog, fetching an ad first when none is at hand or it was rewarded already.</summary>
    public void ShowTovanAd(Action<bool>? onReward)
    {
        if (!TVMode || TovanAds is not { } ads) return;
        if (ads.AdInfo is { IsRewarded: false })
        {
            TovanAdDialog.Show(onReward);
            return;
        }
        WaitTip.Show();
        ads.GetAd((ok, _, error) =>
        {
            WaitTip.Hide();
            if (ok)
            {
                TovanAdDialog.Show(onReward);
                return;
            }
            CommonTip.Show(error);
            onReward?.Invoke(false);
        });
    }

    /// <summary>The house-ad dialog closed: the next ad is fetched.</summary>
    public void CloseTovanAd()
    {
        if (!TVMode) return;
        TovanAds?.GetAd(null);
    }
}
