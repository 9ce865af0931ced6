using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

namespace _Game.Scripts
{
    /// <summary>
    /// Puts a land's earning bar on the world HUD when it starts and keeps it over this object, sized for the
    /// camera's zoom. The bar is only a picture of the cycle: the land pays on its own tick.
    /// </summary>
    public sealed class LandProgress : Component
    {
        /// <summary>Zoom scales above this leave the bar as it is.</summary>
        public const float MaxScale = 1.5f;

        public int landID;
        [NotCloned] public ProgressItem? _progressItem;
        [NotCloned] public float _fieldOfView;

        protected override void Start()
        {
            if (Resources.Load<SceneObject>(ProgressItem.Path) is not { } template)
            {
                Log.Error("[LandProgress] missing template " + ProgressItem.Path);
                return;
            }
            var hud = UIHUD.Ins;
            if (!Alive(hud)) Log.Warning("[LandProgress] no world HUD; the bar stands on its own");
            var o = SceneObject.Instantiate(template, Alive(hud) ? hud!.Transform : null);
            o.SetActive(true);
            _progressItem = o.GetComponent<ProgressItem>();
            if (_progressItem is null)
            {
                Log.Error($"[LandProgress] template {ProgressItem.Path} has no bar");
                Destroy(o);
                return;
            }
            o.Transform.Position = UIHUD.Anchor(Transform.Position);
            _progressItem.Init(landID);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "大陆ID:{0}--{1}", landID,
                Transform.Parent?.SceneObject.Name ?? ""));
        }

        protected override void LateUpdate()
        {
            if (!Alive(_progressItem)) return;
            var bar = _progressItem!;
            var at = UIHUD.Anchor(Transform.Position);
            if (at != bar.Transform.Position) bar.Transform.Position = at;
            bar.DoUpdate();
            var f = CameraController.Ins is { } cam && Alive(cam) ? cam.FieldOfView : 0f;
            // A camera not set up yet would turn the bar inside out.
            if (!(f > 0) || f == _fieldOfView) return;
            _fieldOfView = f;
            var s = 50f / f;
            if (s > MaxScale) return;
            bar.Transform.LocalScale = new Vector3(s, s, 1);
        }
    }

    /// <summary>A land's bar on the world HUD: fills once per earning interval of game time, with the coins the land pays each time.</summary>
    public sealed class ProgressItem : Component
    {
        public const string Path = "UI/LandProgress";

        public Text? text;
        public Image? progressImg;
        [NotCloned] public LandInfo? _info;
        [NotCloned] public float _time;
        [NotCloned] public float _interval;

        public void Init(int landID)
        {
            if (LandMod.Ins is not { } lands || !lands.LandInfos.TryGetValue(landID, out var info))
            {
                Log.Error($"[ProgressItem] no land {landID}: the bar stays empty");
                return;
            }
            _info = info;
            _interval = info.Data.EarningInterval;
            EarningChange(EventManage.EarningChange, []);
        }

        protected override void OnEnable() => EventManage.EarningChange.Register(EarningChange);

        protected override void OnDisable() => EventManage.EarningChange.Remove(EarningChange);

        public void EarningChange(ClientEvent e, object[] args)
        {
            if (_info is null || text is null) return;
            text.Content = Utils.FormatBigInt(_info.Data.Earning(1));
        }

        public void DoUpdate()
        {
            // Without a land the bar has no cycle to show.
            if (!(_interval > 0)) return;
            if (progressImg is not null) progressImg.FillAmount = _time / _interval;
            _time += Time.DeltaTime;
            if (_time > _interval) _time = Time.DeltaTime;
        }

        public static void RegisterTemplate() => Resources.RegisterTemplate(Path, Build);

        static SceneObject Build()
        {
            var o = UIObject.Create("LandProgress");
            var rt = o.Rect();
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
            // Stands on its world point like the other signs, so it rises above the land.
            rt.Pivot = new Vector2(0.5f, 0f);
            rt.SizeDelta = new Vector2(170, 64);
            var item = o.AddComponent<ProgressItem>();

            var pill = ScreenKit.Box(o.Transform, "earning", new Vector2(0, 14), new Vector2(150, 36));
            ScreenKit.Fill(pill, ScreenKit.Round, ScreenKit.Card with { A = 0.92f });
            item.text = ScreenKit.Amount(pill, "earningRow", Vector2.Zero, 28, 24, out var coin);
            coin.Sprite = ScreenKit.ItemIcon(ItemType.Coin);
            coin.SceneObject.SetActive(coin.Sprite is not null);
            item.text.Color = ScreenKit.Ink;

            var track = ScreenKit.Box(o.Transform, "bar", new Vector2(0, -18), new Vector2(150, 20));
            ScreenKit.Fill(track, ScreenKit.Round, ScreenKit.Ink with { A = 0.6f });
            var fill = ScreenKit.Box(track, "progressImg", Vector2.Zero, new Vector2(142, 12)).SceneObject.AddComponent<Image>();
            // A filled image cuts its sprite; a plain rectangle keeps the cut clean at any amount.
            fill.Color = ScreenKit.Chosen;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillOrigin = (int)FillOriginHorizontal.Left;
            fill.FillAmount = 0;
            item.progressImg = fill;
            // A picture only: taps and drags over it reach the map below.
            foreach (var g in o.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
            return o;
        }
    }
}
