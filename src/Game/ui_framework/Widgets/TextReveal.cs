using System.Collections;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyLocalization;

namespace VeyUI
{
    /// <summary>
    /// Reveals the text on its object one symbol per <see cref="delayBetweenSymbols"/> of game time, through the
    /// text's visible-character limit, with a typing sound per step when it has clips and a source. Every
    /// enabling starts the reveal again from no symbol; it holds while the game's time scale is 0.
    /// </summary>
    public sealed class Typewriter : Component
    {
        const string RoutineName = "PlayTypewriter";

        public float delayBetweenSymbols = 0.1f;
        public AudioClip[] typeSoundEffects = [];
        public AudioSource? audioSourceForTypeEffect;
        public float _timer;
        public LimitVisibleCharacters? _limitVisibleCharactersComponent;
        public Text? _textComponent;

        protected override void OnEnable()
        {
            if (!EngineObject.Alive(_limitVisibleCharactersComponent)) _limitVisibleCharactersComponent = GetComponent<LimitVisibleCharacters>();
            if (!EngineObject.Alive(_textComponent)) _textComponent = GetComponent<Text>();
            StopRoutine(RoutineName);
            if (!EngineObject.Alive(_textComponent))
            {
                Log.Error($"Typewriter on {Name} has no text to reveal");
                return;
            }
            // A template that left the limit out still reveals: the text gets one.
            if (!EngineObject.Alive(_limitVisibleCharactersComponent))
                _limitVisibleCharactersComponent = _textComponent!.SceneObject.AddComponent<LimitVisibleCharacters>();
            StartRoutine(RoutineName, PlayTypewriter(_textComponent!, _limitVisibleCharactersComponent!));
        }

        protected override void OnDisable() => StopRoutine(RoutineName);

        IEnumerator PlayTypewriter(Text text, LimitVisibleCharacters limit)
        {
            _timer = 0;
            limit.VisibleCharacterCount = 0;
            yield return null;
            while (true)
            {
                // The length counts UTF-16 units, markup included.
                var length = text.Content.Length;
                if (limit.VisibleCharacterCount > length)
                {
                    limit.VisibleCharacterCount = length;
                    yield break;
                }
                _timer += Time.DeltaTime;
                // No delay shows everything at the next step.
                var n = delayBetweenSymbols > 0 ? (int)Math.Min(_timer / delayBetweenSymbols, length + 1) : length + 1;
                if (typeSoundEffects is { Length: > 0 } clips && EngineObject.Alive(audioSourceForTypeEffect) && limit.VisibleCharacterCount != n)
                    audioSourceForTypeEffect!.PlayOneShot(clips[Rng.Range(0, clips.Length)]);
                limit.VisibleCharacterCount = n;
                yield return null;
            }
        }
    }

    /// <summary>Writes the localized text of its object's text helper out over a second, after a short pause.</summary>
    public sealed class TyperEffect : Component
    {
        const float Duration = 1f;
        const float Delay = 0.2f;

        public Text? tipText;
        Tween? _reveal;

        protected override void OnEnable()
        {
            tipText = GetComponent<Text>();
            // Without a text helper there is nothing to reveal.
            if (tipText is null || GetComponent<TextHelper>() is not { } helper) return;
            var target = LocalizedUtil.T(helper.Key);
            _reveal?.Kill();
            tipText.Content = "";
            _reveal = tipText.TweenReveal(target, Duration, richText: true).SetDelay(Delay);
        }
    }
}

namespace UI
{
    /// <summary>Replays every tween on its screen object from the start each time the screen stack shows the screen.</summary>
    public sealed class TweenOnUIShow : VeyUI.UIBehaviour
    {
        public override void OnUIShow(object?[] args)
        {
            base.OnUIShow(args);
            foreach (var tween in GetComponents<VeyUI.UITweener>())
            {
                tween.ResetToBeginning();
                tween.Play(true);
            }
        }
    }
}
