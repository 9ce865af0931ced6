using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using UI;
using VeyUI;

/// <summary>
/// The photo page: the camera orbits the park, the shutter freezes the scene and the save button writes the frozen
/// frame as a PNG into the user's pictures folder. Every slide and the flash run on unscaled time, so they play
/// while the scene stands still.
/// </summary>
public sealed class PhotoDialog : UIBehaviour
{
    public const string Path = "UI/PhotoDialog";
    /// <summary>The bottom panel's local height when it is out of sight.</summary>
    public const float HideBottomY = -1400;
    /// <summary>Where a button slides in from, below its place.</summary>
    public const float ButtonFromY = -400;
    public const string SaveFail = "save fail!!";
    /// <summary>The folder inside the pictures folder that holds the photos.</summary>
    public const string FolderName = "Screenshots";

    /// <summary>True while the photo screen or the interaction board is shown.</summary>
    public static bool IsPhoto { get; set; }

    /// <summary>The last photo written, for whoever wants to show it.</summary>
    public static string? LastSaved { get; private set; }

    public Image flush = null!;
    public Transform bottom = null!;
    public SceneObject photoBtn = null!;
    public SceneObject saveBtn = null!;

    [NotCloned] bool _isSave;
    [NotCloned] bool _saving;
    [NotCloned] bool _closing;
    [NotCloned] float _originBottomY;
    [NotCloned] float _photoBtnY, _saveBtnY;

    /// <summary>A frozen shot waits to be saved or discarded.</summary>
    public bool IsFrozen => _isSave;

    /// <summary>A save is under way: the panel is out and the picture is being written.</summary>
    public bool IsSaving => _saving;

    public static void Show()
    {
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[PhotoDialog] no screen stack to open on");
            return;
        }
        menu.Cover([Path], false);
    }

    /// <summary>
    /// The photos' folder: "Screenshots" in the user's pictures folder ($XDG_PICTURES_DIR, else the system's, else
    /// ~/Pictures); never a fixed device path.
    /// </summary>
    public static string PhotoPath
    {
        get
        {
            var pictures = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            if (string.IsNullOrWhiteSpace(pictures) || !System.IO.Path.IsPathFullyQualified(pictures))
                pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (string.IsNullOrWhiteSpace(pictures))
                pictures = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
            return System.IO.Path.Combine(pictures, FolderName);
        }
    }

    /// <summary>"{0}.png" with the device clock's Unix seconds.</summary>
    public static string PhotoName => string.Format(CultureInfo.InvariantCulture, "{0}.png", TimeUtil.Timestamp);

    public override void OnUIShow(object?[] args)
    {
        base.OnUIShow(args);
        _closing = false;
        _originBottomY = bottom.LocalPosition.Y;
        _photoBtnY = photoBtn.Transform.LocalPosition.Y;
        _saveBtnY = saveBtn.Transform.LocalPosition.Y;
        ShowBottom();
        CameraController.Ins?.SwitchMode();
        IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        StatEvent.PhotoDialog.Trigger(new Dictionary<string, object> { ["进入次数"] = 1 });
    }

    public override void OnUIClose()
    {
        // Leaving with a shot still frozen (the back key) must not leave the park standing still.
        if (_isSave) Time.TimeScale = 1;
        _isSave = false;
        IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        base.OnUIClose();
    }

    public void ShowBottom()
    {
        Tweens.Kill(bottom);
        bottom.SetLocalPositionY(HideBottomY);
        bottom.TweenLocalPositionY(_originBottomY, 0.3f).SetUnscaled();
    }

    public void HideBottom(Action? onDone)
    {
        Tweens.Kill(bottom);
        var t = bottom.TweenLocalPositionY(HideBottomY, 0.2f).SetUnscaled();
        if (onDone is not null) t.OnComplete(onDone);
    }

    static void SlideIn(SceneObject button, float home)
    {
        button.SetActive(true);
        var t = button.Transform;
        Tweens.Kill(t);
        t.TweenLocalPositionY(home, 0.2f).From(ButtonFromY).SetUnscaled();
    }

    public void PhotoClick()
    {
        if (_isSave || _saving || _closing) return;
        photoBtn.SetActive(false);
        SlideIn(saveBtn, _saveBtnY);

        flush.SceneObject.SetActive(true);
        Tweens.Kill(flush);
        flush.Color = flush.Color with { A = 0 };
        flush.TweenAlpha(1, 0.1f).SetUnscaled().OnComplete(() =>
        {
            flush.Color = flush.Color with { A = 0 };
            flush.SceneObject.SetActive(false);
        });

        Time.TimeScale = 0;
        _isSave = true;
        StatEvent.PhotoDialog.Trigger(new Dictionary<string, object> { ["操作"] = "拍照" });
    }

    public void SaveClick()
    {
        if (!_isSave || _saving) return;
        _saving = true;
        StatEvent.PhotoDialog.Trigger(new Dictionary<string, object> { ["操作"] = "保存" });
        DailyTask.Ins?.AddProgress(TaskType.Photo);
        // The panel goes first; the frame read back after it is out does not show it.
        HideBottom(() => Timer.EndOfFrame(() => ScreenGrab.Request(OnScreenRead)));
    }

    void OnScreenRead(ScreenPixels? pixels)
    {
        if (pixels is null)
        {
            Log.Error("[PhotoDialog] the screen could not be read back");
            Saved(null);
            return;
        }
        var folder = PhotoPath;
        var name = PhotoName;
        // Encoding and writing take a while for a big window: off the frame loop, back on it for the rest.
        Task.Run(() => Write(pixels, folder, name)).ContinueWith(t =>
        {
            var path = t.IsCompletedSuccessfully ? t.Result : null;
            if (t.Exception is { } e) Log.Exception(e.GetBaseException(), "[PhotoDialog] writing the photo");
            MainThread.Post(() => Saved(path));
        }, TaskScheduler.Default);
    }

    /// <summary>Encodes and writes the picture under a name no other photo has; the path written.</summary>
    public static string Write(ScreenPixels pixels, string folder, string name)
    {
        var png = pixels.EncodePng();
        Directory.CreateDirectory(folder);
        var stem = System.IO.Path.GetFileNameWithoutExtension(name);
        var ext = System.IO.Path.GetExtension(name);
        for (var n = 0; ; n++)
        {
            // Two shots in one second: the second gets "_1", the next "_2"; an existing photo is never replaced.
            var path = System.IO.Path.Combine(folder, n == 0 ? name : string.Format(CultureInfo.InvariantCulture, "{0}_{1}{2}", stem, n, ext));
            try
            {
                using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                    file.Write(png);
                // A photo is the player's to show, not a file of the game's private folder.
                DataPaths.ShareAsUsual(path);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 10_000) { }
        }
    }

    void Saved(string? path)
    {
        var ok = path is not null;
        if (ok)
        {
            try { Client.Ins?.Native.ScanPhoto(path!); }
            catch (Exception e)
            {
                Log.Exception(e, "[PhotoDialog] asking for the photo to be listed");
                ok = false;
            }
        }
        if (ok) LastSaved = path;
        _saving = false;
        // Whatever happened, the park moves again and the panel comes back.
        SaveBack();
        if (Alive(this)) ShowBottom();
        CommonTip.Show(ok ? LocalizedUtil.T(LString.UI_PHOTODIALOG_SAVECLICK) : SaveFail);
    }

    public void SaveBack()
    {
        Time.TimeScale = 1;
        _isSave = false;
        if (!Alive(this)) return;
        saveBtn.SetActive(false);
        SlideIn(photoBtn, _photoBtnY);
    }

    public void CloseClick()
    {
        // A second tap while the page slides out would turn the camera's orbit on again.
        if (_saving || _closing) return;
        if (_isSave)
        {
            SaveBack();
            return;
        }
        _closing = true;
        HideBottom(() =>
        {
            if (Alive(this)) ModMenu.Ins?.Back(true);
        });
        CameraController.Ins?.SwitchMode();
    }

    // ----- template -----

    // A new run starts outside photo mode, with no photo saved yet.
    internal static void ResetRun()
    {
        IsPhoto = false;
        LastSaved = null;
    }

    public static void RegisterTemplate()
    {
        UIMethods.Register<PhotoDialog>(nameof(PhotoClick), d => d.PhotoClick());
        UIMethods.Register<PhotoDialog>(nameof(SaveClick), d => d.SaveClick());
        UIMethods.Register<PhotoDialog>(nameof(CloseClick), d => d.CloseClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>The panel's colour: the marker a test looks for in a photo.</summary>
    public static readonly Color PanelColor = ScreenKit.PhotoPanel;
    public static readonly Vector2 PanelSize = new(1000, 250);
    public const float PanelY = -790;

    static SceneObject Build()
    {
        // No full-screen catcher: touches outside the panel turn the camera.
        var root = UIObject.Create("PhotoDialog");
        root.Rect().StretchToParent();
        var d = root.AddComponent<PhotoDialog>();
        var frame = ScreenKit.Box(root.Transform, "Frame", Vector2.Zero, MainBoard.Frame);
        frame.SceneObject.AddComponent<BoardFit>();

        var panel = ScreenKit.Box(frame, "bottom", new Vector2(0, PanelY), PanelSize);
        ScreenKit.Fill(panel, ScreenKit.Round, PanelColor).RaycastTarget = true;
        d.bottom = panel;

        var close = ScreenKit.Box(panel, "CloseBtn", new Vector2(-360, 0), new Vector2(140, 140));
        RoundButton(close, ScreenKit.Card, d, nameof(CloseClick));
        ScreenKit.Fill(ScreenKit.Box(close, "Cross", Vector2.Zero, new Vector2(70, 70)), ScreenKit.Cross, ScreenKit.Ink);

        var shutter = ScreenKit.Box(panel, "photoBtn", Vector2.Zero, new Vector2(180, 180));
        RoundButton(shutter, Color.White, d, nameof(PhotoClick));
        ScreenKit.Fill(ScreenKit.Box(shutter, "Lens", Vector2.Zero, new Vector2(130, 130)), ScreenKit.Disc, ScreenKit.Heart);
        ScreenKit.Fill(ScreenKit.Box(shutter, "Glint", new Vector2(-22, 22), new Vector2(34, 34)), ScreenKit.Disc, Color.White with { A = 0.8f });
        d.photoBtn = shutter.SceneObject;

        var save = ScreenKit.Box(panel, "saveBtn", Vector2.Zero, new Vector2(180, 180));
        RoundButton(save, ScreenKit.Accent, d, nameof(SaveClick));
        ScreenKit.Fill(ScreenKit.Box(save, "Arrow", new Vector2(0, 6), new Vector2(110, 110)), SaveMark, Color.White);
        d.saveBtn = save.SceneObject;
        save.SceneObject.SetActive(false);

        var flash = UIObject.Create("flush", root.Transform).Rect();
        flash.StretchToParent();
        d.flush = flash.SceneObject.AddComponent<Image>();
        d.flush.Color = Color.White with { A = 0 };
        d.flush.RaycastTarget = false;
        flash.SceneObject.SetActive(false);
        return root;
    }

    static void RoundButton(RectTransform rt, Color color, PhotoDialog d, string method)
    {
        ScreenKit.Fill(rt, ScreenKit.Disc, color).RaycastTarget = true;
        rt.SceneObject.AddComponent<Button>().OnClick.AddPersistentCall(d, method);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
    }

    static Sprite? _saveMark;

    // A downward arrow into a tray: "keep this picture".
    static Sprite SaveMark => _saveMark ??= Sprite.FromShapes(new ShapeDrawing(96, 96)
        .RoundedRect(new Rect(38, 10, 20, 44), 4, Color.White)
        .Polygon([new Vector2(20, 48), new Vector2(76, 48), new Vector2(48, 76)], Color.White)
        .RoundedRect(new Rect(14, 80, 68, 10), 4, Color.White), name: "photo-save");
}
