/*
 * Connects one VideoOverlay to the running desktop game and paints it. Install subscribes the
 * overlay to the host's requests, then registers an input filter, a countdown step and a drawing
 * step that share that object. The countdown and drawing steps idle until a request makes it show,
 * and stop again once it finishes.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Host;
using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace AnimalPark;

/// <summary>Puts the simulated video on screen: it answers the host's video requests and draws over the game.</summary>
public static class VideoOverlayView
{
    public static void Install(EngineRuntime runtime, DesktopHost host, VideoOverlay overlay)
    {
        host.VideoRequested += overlay.Show;
        // Before anything reads the frame's input: while the video plays, the game below gets none of it.
        runtime.AddInputFilter(frame => overlay.TakeInput(frame, runtime.Platform.Width, runtime.Platform.Height));
        runtime.AddSystem(FramePhase.EarlyUpdate, () =>
        {
            // Unscaled time keeps the countdown running while game time is slowed or frozen.
            if (overlay.IsShowing) overlay.Tick(Time.UnscaledDeltaTime);
        });
        runtime.AddSystem(FramePhase.RenderOverlay, () => Draw(overlay), order: 1000);
    }

    static void Draw(VideoOverlay overlay)
    {
        if (!overlay.IsShowing) return;
        float w = Screen.Width, h = Screen.Height;
        Draw2D.Rect(0, 0, w, h, new Color(0.05f, 0.07f, 0.10f, 0.92f));

        var font = Fonts.Get(Loc.Language == LanguageEnum.zht ? FontFace.Traditional : FontFace.Simplified);
        Draw2D.UseFontTexture(font);
        // Leaves 30 pixels each side on a narrow screen: width 400 gives a 340 panel at x 30,
        // width 1280 a 440 panel at x 420.
        var panelW = MathF.Min(w - 60, 440);
        var panelX = (w - panelW) / 2;
        var panelY = h / 2 - 110;
        Draw2D.RoundedRect(panelX, panelY, panelW, 220, 24, new Color(1, 1, 1, 0.95f));
        Draw2D.Text(font, LocalizedUtil.T(LString.VideoOverlay_Title), panelX + 28, panelY + 28, 34, new Color(0.2f, 0.3f, 0.25f));
        Draw2D.Text(font, LocalizedUtil.T(LString.VideoOverlay_SecondsLeft, overlay.SecondsLeft), panelX + 28, panelY + 84, 30, new Color(0.3f, 0.4f, 0.35f));

        // The bar fills as the video plays.
        var barX = panelX + 28;
        var barW = panelW - 56;
        var barY = panelY + 150;
        Draw2D.RoundedRect(barX, barY, barW, 22, 11, new Color(0.85f, 0.88f, 0.86f));
        // A started bar is at least 22 wide, its own height, so the 11-pixel corners fit; 2% of a
        // 384 bar would be under 8.
        if (overlay.Progress > 0)
            Draw2D.RoundedRect(barX, barY, MathF.Max(22, barW * overlay.Progress), 22, 11, new Color(0.36f, 0.72f, 0.45f));

        // The click test uses this same box and radius, so change the button's place or size
        // there, not here.
        var close = VideoOverlay.CloseButton(w);
        var c = close.Centre;
        Draw2D.Circle(c.X, c.Y, close.Width / 2, new Color(1, 1, 1, 0.85f));
        var arm = close.Width * 0.22f;
        var ink = new Color(0.2f, 0.2f, 0.22f);
        Draw2D.Line(c.X - arm, c.Y - arm, c.X + arm, c.Y + arm, 5, ink);
        Draw2D.Line(c.X - arm, c.Y + arm, c.X + arm, c.Y - arm, 5, ink);
    }
}
