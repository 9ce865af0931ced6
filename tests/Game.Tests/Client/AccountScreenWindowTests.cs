/*
 * Plays one scripted session in a real window per language, from the agreement through the login
 * to the binding page, then looks at the register and recovery pages. The script is only put
 * together at first; its steps run inside InWindow, storing what they see in captured locals that
 * are checked once the window is done. Pages are judged by counting screenshot samples by colour,
 * so a page that is active but not drawn fails as well.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using AnimalPark.TestSupport;
using Game.Tests.GameState;
using VeyPlugin.Localization;
using static AnimalPark.TestSupport.UiPoint;

namespace ClientTests;

/// <summary>The account screen drawn in a window: typed in and pressed through simulated input, in two languages.</summary>
public class AccountScreenWindowTests
{
    [SkippableTheory]
    [InlineData(LanguageEnum.zh)]
    [InlineData(LanguageEnum.en)]
    public void Typing_a_login_and_pressing_it_leads_to_the_binding_page(LanguageEnum language)
    {
        Display.Require();
        using var service = new FakeService(_ => (200, AccountScreen.Unbound));
        var baseUrl = TovanPassLogin.BASE_URL;
        // Filled by the "find" step and read by the later lambdas when they run, so no step that
        // uses it may come before that one.
        TovanPassUI? ui = null;
        var shots = new List<string>();
        string? typedName = null, typedPassword = null, shownPassword = null;
        var script = new SceneScript(_ =>
            {
                GameWorld.UseLanguage(language);
                TovanPassLogin.ResetSession();
                TovanPassLogin.BASE_URL = service.BaseUrl;
                // TV mode without consent makes the agreement the first page, and later makes
                // recovery show a QR code instead of opening a browser.
                global::Client.Ins!.Config.TVMode = true;
                TovanPassLogin.UserAgree = false;
                TovanPassUI.Show("app-7", null, false);
            })
            .Wait("open", 10)
            .Do("find", _ => ui = GameWorld.Shown<TovanPassUI>())
            .Screenshot($"{language}-agreement", (png, _) => shots.Add(Shot(png, ui!.goUserAgreement)))
            .Tap("agree", () => Centre(Button("UserAgreement", "AgreeButton")))
            .Tap("name field", () => Centre(ui!.inpLoginUserName))
            .Type("name", "player_1")
            .Tap("password field", () => Centre(ui!.inpLoginPassword))
            .Type("password", "Secret9")
            .Do("read", _ =>
            {
                typedName = ui!.inpLoginUserName.Content;
                typedPassword = ui.inpLoginPassword.Content;
                // the caret may blink after the mask
                shownPassword = ui.inpLoginPassword.TextComponent!.Content.TrimEnd('|');
            })
            .Screenshot($"{language}-login", (png, _) => shots.Add(Shot(png, ui!.goLogin)))
            .Tap("log in", () => Centre(Button("Login", "LoginButton")))
            .WaitUntil("answer", () => ui!.goBindCard.ActiveSelf && !WaitTip.IsUp)
            .Wait("settle", 5)
            .Screenshot($"{language}-bind", (png, _) => shots.Add(Shot(png, ui!.goBindCard)))
            .Do("register page", r => { ui!.ShowRegister(); r.Frames(3); })
            .Screenshot($"{language}-register", (png, _) => shots.Add(Shot(png, ui!.goRegister)))
            .Do("recovery page", r => { ui!.DoFindPassword(); r.Frames(3); })
            .Screenshot($"{language}-recovery", (png, _) =>
            {
                // This page skips Shot and is judged by its code alone, so its name is added by
                // hand at the end.
                Assert.True(ui!.goFindPassword.ActiveSelf);
                // the code's black modules on its white well
                var centre = Centre(ui.imgQRCode);
                // Samples a square around the centre from -120 to 120 in steps of 3, which is 81
                // by 81 or 6561 points; more than 1000 must be black and more than 1000 white.
                int black = 0, white = 0;
                for (var dy = -120; dy <= 120; dy += 3)
                    for (var dx = -120; dx <= 120; dx += 3)
                    {
                        var (r, g, b) = png.At(centre + new System.Numerics.Vector2(dx, dy));
                        // The three channels add up to 765 at most, so below 60 is nearly black
                        // and above 740 nearly white. Blended edge pixels count as neither.
                        if (r + g + b < 60) black++;
                        else if (r + g + b > 740) white++;
                    }
                Assert.True(black > 1000 && white > 1000, $"no QR code ({black} black, {white} white)");
                shots.Add(ui.goFindPassword.Name);
            });
        // The address is static, so it is put back even when a step or an assertion inside the
        // window throws.
        try
        {
            GameWorld.InWindow("account screen", world => script.RunOn(world.Engine));
        }
        finally { TovanPassLogin.BASE_URL = baseUrl; }

        Assert.Equal(("player_1", "Secret9"), (typedName, typedPassword));
        // One asterisk for each of the seven characters of Secret9.
        Assert.Equal("*******", shownPassword);
        Assert.Equal("player_1", service.Requests.Single().Field("username"));
        Assert.Equal(["UserAgreement", "Login", "BindCard", "Register", "FindPassword"], shots);

        // Called from the tap lambdas, so the button is looked up when its step is due and not
        // while the script is being built.
        Button Button(string page, string name) => ui!.SceneObject.GetComponentsInChildren<Button>(true)
            .Single(b => b.SceneObject.Name == name && b.Transform.Parent?.SceneObject.Name == page);
    }

    /// <summary>Checks the card is drawn with readable ink on it and an accent button, and names the page shot.</summary>
    static string Shot(Png png, SceneObject page)
    {
        // Reads every second pixel in both directions, about a quarter of the picture: the 20000
        // samples asked of the card stand for roughly 80000 pixels.
        int card = 0, ink = 0, accent = 0;
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png.At(x, y);
                // The card is a slightly warm white with blue from 221 to 239, so pure white (blue
                // 255) does not count.
                if (r > 245 && g > 240 && b is > 220 and < 240) card++;
                if (r < 110 && g < 90 && b < 70) ink++;
                if (r is > 70 and < 110 && g is > 165 and < 200 && b is > 70 and < 110) accent++;
            }
        Assert.True(card > 20000, $"no card ({card}) on the {page.Name} page");
        Assert.True(ink > 200, $"no dark text ({ink}) on the {page.Name} page");
        Assert.True(accent > 2000, $"no accent button ({accent}) on the {page.Name} page");
        return page.Name;
    }
}
