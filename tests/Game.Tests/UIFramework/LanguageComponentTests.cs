/*
 * Checks the components that adapt objects, texts, pictures and fonts to the current language, and
 * the adapter that lets a counter write to an engine text. The language tests follow one order:
 * start a HeadlessGame, register resources, call Loc.Init, then instantiate a template through
 * Copy. The components act as the copy wakes, so the language and their fields must be set before
 * that. The font test builds its objects directly and calls ReAssign itself.
 */
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using Game.Tests.Foundation.AssetLoading;
using QuillUtil.Util;
using VeyLocalization;
using VeyPlugin.Localization;
using VeyPlugin.UI;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

namespace Game.Tests.UIFramework;

public class LanguageComponentTests
{
    /// <summary>
    /// The painter draws nothing, because tests tell pictures apart by reference and by size only.
    /// </summary>
    static Sprite Picture(string name, int w = 20, int h = 10) => Sprite.FromPainter(w, h, _ => { }, name: name);

    /// <summary>Builds a template and makes one copy of it, which wakes its components.</summary>
    static SceneObject Copy(string path, Func<SceneObject> build) => Resources.RegisterTemplate(path, build).Instantiate();

    /// <summary>
    /// The object is active exactly when "the language is listed" equals show: en is not listed, so
    /// show = false leaves it on and show = true turns it off.
    /// </summary>
    [Theory]
    [InlineData(LanguageEnum.zh, true, true)]
    [InlineData(LanguageEnum.zht, true, true)]
    [InlineData(LanguageEnum.en, true, false)]
    [InlineData(LanguageEnum.zh, false, false)]
    [InlineData(LanguageEnum.en, false, true)]
    public void An_object_shows_only_under_the_listed_languages_or_only_outside_them(LanguageEnum lang, bool show, bool active)
    {
        using var game = new HeadlessGame();
        Loc.Init(lang);
        // The fields are filled in while the template is built, so the copy already has them when
        // it wakes and decides whether to show.
        var o = Copy("T/Chinese", () =>
        {
            var root = new SceneObject("Chinese");
            var s = root.AddComponent<ShowByLang>();
            s.langs = [LanguageEnum.zh, LanguageEnum.zht];
            s.show = show;
            return root;
        });
        Assert.Equal(active, o.ActiveSelf);
    }

    [Fact]
    public void Targets_are_switched_instead_of_the_own_object_and_an_empty_list_matches_no_language()
    {
        using var game = new HeadlessGame();
        Loc.Init(LanguageEnum.zh);
        var o = Copy("T/Branches", () =>
        {
            var root = new SceneObject("Branches");
            var a = new SceneObject("a");
            var b = new SceneObject("b");
            a.Transform.SetParent(root.Transform, false);
            b.Transform.SetParent(root.Transform, false);
            // langs is left unset, so no language matches and show = true switches both targets
            // off. The component's own object stays active because targets are given.
            var s = root.AddComponent<ShowByLang>();
            s.show = true;
            s.Targets = [a, b];
            return root;
        });
        Assert.True(o.ActiveSelf);
        Assert.All(o.Transform, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_text_shows_its_key_in_the_current_language_and_an_empty_key_leaves_the_template_text()
    {
        using var game = new HeadlessGame();
        // The same key exists in the plain table and in the zh folder with different values, so
        // the result tells which table was used.
        game.WriteResource("UIPrefabText.json", """{"MaxLevel":"max"}""");
        game.WriteResource("zh/UIPrefabText.json", """{"MaxLevel":"满级"}""");
        Loc.Init(LanguageEnum.zh);
        LString.Load_UIPrefabText();
        // The text starts as "template", which makes an untouched label distinguishable from one
        // that was set to an empty string. A key without an entry is shown as the key itself.
        SceneObject Label(string path, string key) => Copy(path, () =>
        {
            var o = UIObject.Create("label");
            o.AddComponent<Text>().Content = "template";
            o.AddComponent<TextHelper>().Key = key;
            return o;
        });
        Assert.Equal("满级", Label("T/Max", "MaxLevel").GetComponent<Text>()!.Content);
        Assert.Equal("template", Label("T/Plain", "").GetComponent<Text>()!.Content);
        Assert.Equal("NoSuchKey", Label("T/Unknown", "NoSuchKey").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_image_takes_its_sprite_by_name_from_an_atlas_or_by_path_and_is_cleared_when_there_is_none()
    {
        using var game = new HeadlessGame();
        var icon = Picture("icon", 64, 32);
        // Names and sprites are paired by position. The entry's name differs from the sprite's own
        // name, "icon", so the lookup has to go through the atlas's list.
        Resources.Register("Atlas/Icons", new Atlas { SpriteNames = ["land_1"], Sprites = [icon] });
        var plain = Picture("plain");
        // Both paths exist under zh, and the one in the language folder must win.
        Resources.Register("Pics/Logo", Picture("logo en"));
        Resources.Register("zh/Pics/Logo", plain);
        Loc.Init(LanguageEnum.zh);

        // With an empty atlas path, spriteName is taken as a resource path instead of a name
        // within an atlas.
        SceneObject Reassigned(string path, string atlas, string name, bool resize) => Copy(path, () =>
        {
            var o = UIObject.Create("img");
            o.AddComponent<Image>().Sprite = Picture("template");
            var r = o.AddComponent<ImageSpriteReassign>();
            r.atlasPath = atlas;
            r.spriteName = name;
            r.autoResize = resize;
            return o;
        });
        var found = Reassigned("T/Found", "Atlas/Icons", "land_1", true);
        Assert.Same(icon, found.GetComponent<Image>()!.Sprite);
        Assert.Equal(new Vector2(64, 32), found.Rect().SizeDelta);
        // A name missing from the atlas clears the image; the template's picture does not remain
        // as a misleading leftover.
        Assert.Null(Reassigned("T/Lacking", "Atlas/Icons", "land_9", true).GetComponent<Image>()!.Sprite);
        Assert.Same(plain, Reassigned("T/ByPath", "", "Pics/Logo", false).GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_language_picture_is_taken_from_the_language_folder_then_the_plain_path_else_the_template_keeps_its_own()
    {
        using var game = new HeadlessGame();
        var zh = Picture("zh title", 30, 12);
        var plain = Picture("title");
        var own = Picture("own");
        Resources.Register("zh/Lang/Title", zh);
        Resources.Register("Lang/Title", plain);
        Loc.Init(LanguageEnum.zh);

        // Each call uses a template path of its own and returns the image of the fresh copy. The
        // image starts with the shared "own" picture, so keeping it can be checked by reference.
        Image Shown(string template, string path) => Copy(template, () =>
        {
            var o = UIObject.Create("title");
            o.AddComponent<Image>().Sprite = own;
            o.AddComponent<ChangeImageByLan>().path = path;
            return o;
        }).GetComponent<Image>()!;
        var image = Shown("T/ZhTitle", "Lang/Title");
        Assert.Same(zh, image.Sprite);
        Assert.Equal(new Vector2(30, 12), image.RectTransform.SizeDelta);
        // Only copies made after this see the new language. There is no picture under en, so the
        // plain path is used, and where that is missing too the template's picture stays.
        Loc.Init(LanguageEnum.en);
        Assert.Same(plain, Shown("T/EnTitle", "Lang/Title").Sprite);
        Assert.Same(own, Shown("T/NoTitle", "Lang/Missing").Sprite);
    }

    /// <summary>
    /// Records the result of each UpdateFont call, so a test sees both how often a text was
    /// refreshed and whether the font was its own. ReAssign adds no entry: after one ReAssign and
    /// one rebuild the list holds one.
    /// </summary>
    sealed class Watched : TextFontReassign
    {
        public readonly List<bool> Refreshed = new();
        public override bool UpdateFont(UIFont font)
        {
            var done = base.UpdateFont(font);
            Refreshed.Add(done);
            return done;
        }
    }

    [Fact]
    public void Fonts_are_swapped_on_demand_and_a_rebuilt_font_refreshes_only_active_texts_that_use_it()
    {
        using var game = new HeadlessGame();
        var founder = UIFont.Get("Founder");
        var arial = UIFont.Get("Arial");
        Resources.Register("Font/Founder", founder);
        var root = UIObject.Create("screen");
        root.AddComponent<TextFontFix>();
        // Labels are children of the object with TextFontFix, the one through which rebuilt fonts
        // reach them. A path without a font leaves the default font in place.
        Watched Label(string name, string path)
        {
            var o = UIObject.Create(name, root.Transform);
            o.AddComponent<Text>();
            var r = o.AddComponent<Watched>();
            r.fontPath = path;
            r.ReAssign();
            return r;
        }
        var a = Label("a", "Font/Founder");
        var other = Label("other", "Font/Missing");
        var hidden = Label("hidden", "Font/Founder");
        hidden.SceneObject.SetActive(false);
        Assert.Same(founder, a.text!.Font);
        Assert.Same(UIFont.Default, other.text!.Font);

        // Both active labels are asked: a uses this font and answers true, other has the default
        // font and answers false. The inactive label is not asked at all.
        founder.NotifyTextureRebuilt();
        Assert.Equal([true], a.Refreshed);
        Assert.Equal([false], other.Refreshed);
        Assert.Empty(hidden.Refreshed);

        // onFontReq is static and would carry over into other tests, so it is reset even when an
        // assertion fails.
        try
        {
            TextFontReassign.onFontReq = p => p.Contains("Founder") ? arial : null;
            a.ReAssign();
            Assert.Same(arial, a.text.Font);
        }
        finally
        {
            TextFontReassign.onFontReq = null;
        }

        EngineObject.Destroy(root);
        // Lets a frame pass after the destruction. The record can still be read afterwards, and
        // its single entry shows that the second rebuild no longer reached the label.
        game.Step();
        founder.NotifyTextureRebuilt();
        Assert.Single(a.Refreshed);
    }

    [Fact]
    public void A_counter_drives_an_engine_text_through_the_text_element()
    {
        using var game = new HeadlessGame();
        var text = UIObject.Create<Text>("count");
        var element = text.AsTextElement();
        // The starting value is written at once, before any frame passes. The 40 frames then
        // outlast the half second, so the final value is exact.
        LerpByTime.DoIntLerp(element, 0, 10, 0.5f);
        Assert.Equal("0", text.Content);
        game.Step(40);
        Assert.Equal("10", text.Content);
        element.Text = "x";
        Assert.Equal("x", text.Content);
        Assert.Same(text.SceneObject, element.SceneObject);
    }
}
