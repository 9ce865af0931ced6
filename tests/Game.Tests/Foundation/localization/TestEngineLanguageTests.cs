/*
 * Checks that disposing a HeadlessEngine restores the static localization state, by swapping the
 * device language source and loading texts inside the using block and comparing afterwards.
 */
using VeyPlugin.Localization;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.Foundation.Localization;

/// <summary>A test that chose a language leaves none chosen for the next one.</summary>
public class TestEngineLanguageTests
{
    [Fact]
    public void The_test_engine_puts_the_language_and_texts_back()
    {
        var device = Loc.DeviceLanguageSource;
        using (new HeadlessEngine())
        {
            Loc.DeviceLanguageSource = () => throw new InvalidOperationException("not the real one");
            Loc.Init(LanguageEnum.zht);
            LString.Load_ScriptText();
            // Proves the load filled the dictionary, so the empty check after disposal means
            // something.
            Assert.NotEmpty(LocalizedDict.Ins.Dict);
        }
        Assert.Empty(LocalizedDict.Ins.Dict);
        Assert.Same(device, Loc.DeviceLanguageSource);
        Assert.Equal(LanguageEnum.unkonwn, Loc.Language);
    }
}
