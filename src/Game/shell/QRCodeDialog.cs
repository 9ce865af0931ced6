using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.Host;
using VeyUI;

/// <summary>
/// Shows a web address as a QR code for a phone to scan: a TV box has no browser to open it in.
/// </summary>
public sealed class QRCodeDialog : UIBehaviour, IUIShowArgs<string>
{
    public const string Path = "UI/QRCodeDialog";
    /// <summary>The backdrop under it, named as the dialog asks for it; the resource store matches names without regard to case.</summary>
    public const string BackdropPath = "UI/AlphaBg";

    public RawImage imgQRCode = null!;

    [NotCloned] PixelTexture? _texture;

    /// <summary>Raised for each address shown (the address may carry a login token: it is not logged).</summary>
    public static event Action<string>? Shown;

    public static void Show(string url)
    {
        // Only an address a phone can open is worth a code; anything else from a reply or the configuration is refused.
        if (!WebAddress.TryParse(url, out _))
        {
            Log.Warning("[QRCodeDialog] refused: not an absolute http(s) address");
            return;
        }
        Shown?.Invoke(url);
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[QRCodeDialog] no screen stack to open on");
            return;
        }
        menu.Overlay([BackdropPath, Path], url);
    }

    public void OnUIShowArgs(string url) => SetData(url);

    /// <summary>Puts a QR code of the address into the image, black modules on white.</summary>
    public void SetData(string url)
    {
        imgQRCode.Texture = null;
        _texture = ToTexture(Encode(url), "qr-code");
        imgQRCode.Texture = _texture;
    }

    /// <summary>The code's picture, or none (logged) when the text fits no QR symbol.</summary>
    public static RgbaPicture? Encode(string text)
    {
        try
        {
            return QRGenerator.EncodeString(text, Color.Black, Color.White);
        }
        catch (Exception e)
        {
            Log.Error("[QRCodeDialog] no QR code for the address: " + e.Message);
            return null;
        }
    }

    /// <summary>A picture as a texture the UI can draw.</summary>
    public static PixelTexture? ToTexture(RgbaPicture? picture, string name) =>
        picture is null ? null : new PixelTexture(picture.Width, picture.Height, (byte[])picture.Pixels.Clone()) { Name = name };

    public void OnCloseClick() => ModMenu.Ins?.Back(true);

    public static void RegisterTemplate()
    {
        UIMethods.Register<QRCodeDialog>(nameof(OnCloseClick), d => d.OnCloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    static SceneObject Build()
    {
        var root = ScreenKit.Root("QRCodeDialog", new Vector2(560, 660), out var content, dim: false);
        var d = root.AddComponent<QRCodeDialog>();
        // A white square with its own margin around the code, so it scans against the cream card too.
        var well = ScreenKit.Box(content, "Pos", new Vector2(0, 40), new Vector2(460, 460));
        ScreenKit.Fill(well, ScreenKit.Plain, Color.White);
        d.imgQRCode = ScreenKit.Box(well, "imgQRCode", Vector2.Zero, new Vector2(440, 440)).SceneObject.AddComponent<RawImage>();
        var tip = ScreenKit.Caption(content, "Tip", new Vector2(0, -260), new Vector2(500, 50), ScreenKit.BodySize, LString.QRCodeDialog_Pos_Tip);
        tip.Color = ScreenKit.Ink;
        ScreenKit.CloseButton(content, new Vector2(250, 300), d, nameof(OnCloseClick));
        return root;
    }
}
