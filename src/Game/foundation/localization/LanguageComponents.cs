using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyPlugin.Localization;
using VeyUI;
using Loc = VeyPlugin.Localization.Localization;

// Small components a screen template carries so it shows the right text, font, picture or branch for the
// current language. Each acts when it wakes (or when asked); a language change restarts the game, so none
// follows a later change.

namespace VeyPlugin.Localization
{
    /// <summary>Shows or hides objects by whether the current language is one of <see cref="langs"/>.</summary>
    public sealed class ShowByLang : Component
    {
        public LanguageEnum[] langs = [];
        public bool show = true;

        /// <summary>The objects switched; none means this object itself.</summary>
        public SceneObject?[] Targets = [];

        protected override void Awake()
        {
            var any = langs is not null && Array.IndexOf(langs, Loc.Language) >= 0;
            var active = show ? any : !any;
            if (Targets is null || Targets.Length == 0)
            {
                SceneObject.SetActive(active);
                return;
            }
            foreach (var target in Targets)
                if (EngineObject.Alive(target)) target!.SetActive(active);
        }
    }
}

namespace VeyLocalization
{
    /// <summary>Puts the text of <see cref="Key"/> in the current language into the text on its object.</summary>
    public sealed class TextHelper : Component
    {
        public string Key = "";

        /// <summary>A designer's copy of the template's text, for <see cref="DebugRecover"/>.</summary>
        public string OriginStringValue = "";

        protected override void Awake()
        {
            var text = GetComponent<Text>();
            if (text is null || string.IsNullOrEmpty(Key)) return;
            text.Content = LocalizedUtil.ToLocalized(Key);
        }

        public void DebugClean()
        {
            if (GetComponent<Text>() is not { } text) return;
            text.Font = null!;
            text.Content = "";
        }

        public void DebugRecover()
        {
            if (GetComponent<Text>() is { } text && string.IsNullOrEmpty(text.Content)) text.Content = OriginStringValue;
        }
    }
}

namespace VeyPlugin.UI
{
    /// <summary>Gives a text the font at <see cref="fontPath"/> when asked; waking does nothing.</summary>
    public class TextFontReassign : Component
    {
        /// <summary>Set at start-up to swap fonts by path (Traditional Chinese does); none loads the path.</summary>
        public static Func<string, UIFont?>? onFontReq;

        public string fontPath = "";
        public Text? text;

        Text? FindText()
        {
            if (!EngineObject.Alive(text)) text = GetComponent<Text>();
            return text;
        }

        public void ReAssign()
        {
            if (FindText() is not { } t) return;
            // A font that is not there leaves the text with no font of its own.
            t.Font = (onFontReq is { } req ? req(fontPath) : LResources.Load<UIFont>(fontPath))!;
        }

        /// <summary>Rebuilds the text's glyphs when it uses exactly <paramref name="font"/>; whether it did.</summary>
        public virtual bool UpdateFont(UIFont font)
        {
            if (!EngineObject.Alive(text) || !ReferenceEquals(text!.Font, font)) return false;
            text.SetAllDirty();
            return true;
        }
    }

    /// <summary>While it exists, refreshes the active font-reassigned texts below it whenever a font's glyphs are rebuilt.</summary>
    public sealed class TextFontFix : Component
    {
        protected override void Awake() => UIFont.TextureRebuilt += OnTextureRebuilt;

        protected override void OnDestroy() => UIFont.TextureRebuilt -= OnTextureRebuilt;

        public void OnTextureRebuilt(UIFont font)
        {
            foreach (var reassign in GetComponentsInChildren<TextFontReassign>()) reassign.UpdateFont(font);
        }
    }

    /// <summary>Gives an image the sprite named <see cref="spriteName"/>, from the atlas at <see cref="atlasPath"/> when there is one.</summary>
    public sealed class ImageSpriteReassign : Component
    {
        public string atlasPath = "";
        public string spriteName = "";
        public bool autoResize;
        public Image? image;

        protected override void Awake() => ReAssign();

        public void ReAssign()
        {
            if (!EngineObject.Alive(image)) image = GetComponent<Image>();
            if (image is null) return;
            var sprite = string.IsNullOrEmpty(atlasPath)
                ? LResources.Load<Sprite>(spriteName)
                : LResources.Load<Atlas>(atlasPath)?.GetSprite(spriteName);
            // A sprite that is not found clears the image.
            image.Sprite = sprite;
            if (autoResize) image.SetNativeSize();
        }
    }
}

/// <summary>Shows the sprite at <see cref="path"/> for the current language on its image, at its native size; keeps the template's picture when there is none.</summary>
public sealed class ChangeImageByLan : Component
{
    public string path = "";

    protected override void Awake()
    {
        var sprite = LResources.Load<Sprite>(path);
        if (sprite is null || GetComponent<Image>() is not { } image) return;
        image.Sprite = sprite;
        image.SetNativeSize();
    }
}
