using VeyPlugin.Data.Json;

// Seam until the tutorial guide arrives: its stored step and the two calls that move it; no overlays.

/// <summary>The tutorial guide's data module, present only while the guide is not done.</summary>
public sealed class GuideMod : BaseMod<GuideMod>
{
    bool _showing;

    public GuideStep CurrentGuide { get; set; } = GuideStep.UnlockLand;

    /// <summary>The animal the guide points at; the spawner sets it.</summary>
    public static AnimalAI? GuideAnimal;

    /// <summary>The current step's overlay is open.</summary>
    public bool IsShowing => _showing;

    /// <summary>Shows the current step; the seam only marks it shown.</summary>
    public void ShowGuide() => _showing = true;

    public bool ToOpenProduce => CurrentGuide == GuideStep.EvolveLand2 && !_showing;

    public override void Load()
    {
        var step = GetJson("GuideInfo")["CurrentGuide"].OptInt(1);
        CurrentGuide = Enum.IsDefined(typeof(GuideStep), step) ? (GuideStep)step : GuideStep.UnlockLand;
    }

    public override void Save()
    {
        var o = new JObject();
        o["CurrentGuide"] = (int)CurrentGuide;
        SaveJson("GuideInfo", o);
    }

    public void HideGuide(GuideStep step, float nextTime)
    {
        if (!_showing || step != CurrentGuide) return;
        _showing = false;
        if (nextTime >= 0) NextGuide(nextTime);
    }

    /// <summary>Ends the love-box hint of the evolve steps; the seam has none to end.</summary>
    public void StopLoveBoxGuide() { }

    public void NextGuide(float wait)
    {
        CurrentGuide += 1;
        Save();
    }
}
