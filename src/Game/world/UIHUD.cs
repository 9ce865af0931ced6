using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.Tweening;
using AnimalPark.Engine.UI;
using VeyPlugin.Update;

/// <summary>
/// The world HUD: the screen-space labels and buttons that stand over things of the map (names over the animals,
/// the floating "+N", the signs of playing). Its object is the parent of every element; each element stands at
/// <see cref="CameraController.ToUIPosition(Vector3)"/> of its world point.
/// </summary>
public sealed class UIHUD : Singleton<UIHUD>
{
    public const float name_text_offsetY = 3f;
    public const float timePro_text_offsetY = 4f;

    /// <summary>Template of the name label (kept inactive: labels are only ever activated when names are on).</summary>
    public SceneObject? TextPrefab;

    /// <summary>Template of the floating "+N".</summary>
    public Text? TextLikabilityPrefab;

    public readonly Dictionary<int, SceneObject> animalNameDict = new();
    public readonly Dictionary<int, SceneObject> animalPlayTopBar = new();
    public readonly List<SceneObject> animal_play_pos_list = new();
    public readonly List<SceneObject> animal_play_pos_list_least = new();

    public Vector3 higher_offset_name = new(0, name_text_offsetY, 0);
    public Vector3 higher_offset_getIcon = new(0, timePro_text_offsetY, 0);

    /// <summary>At most this many spot signs at a time.</summary>
    public const int MaxSpotSigns = 3;

    /// <summary>How far the "+N" rises (HUD units: screen pixels) and how long it takes to rise and fade.</summary>
    public const float LikabilityRise = 100f, LikabilitySeconds = 2f;

    // Holds this HUD took on the map icons for open interaction boards. They are counted beside the player's
    // stored switch instead of writing it, so a save while the board is open keeps the player's setting and
    // a second opening before a close cannot leave the icons off for good.
    int _iconHolds;

    /// <summary>Interaction boards that hide the map icons now.</summary>
    public int MapIconHolds => _iconHolds;

    /// <summary>True while an open interaction board hides the map icons through this HUD.</summary>
    public bool is_inter_open => _iconHolds > 0;

    /// <summary>The engine's main camera.</summary>
    public AnimalPark.Engine.Rendering.Camera? MainCam => AnimalPark.Engine.Rendering.Camera.Main;

    static bool NamesOn => DataStorage.Ins?.isDongwuOn ?? true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        while (_iconHolds > 0)
        {
            _iconHolds--;
            MapIcons.Release();
        }
    }

    /// <summary>Where an element over a point behind the camera waits, out of sight.</summary>
    public static readonly Vector3 OffScreen = new(-100000f, -100000f, 0f);

    /// <summary>
    /// The screen anchor of a world point: where an element over it stands. A point behind the camera has no
    /// place on the screen (its projection would come out mirrored over the view), so its element waits off-screen.
    /// </summary>
    public static Vector3 Anchor(Vector3 world)
    {
        var cam = CameraController.Ins is { } c && Alive(c) && Alive(c.Camera) ? c.Camera : AnimalPark.Engine.Rendering.Camera.Main;
        if (cam is not null && cam.WorldToScreenPoint(world).Z <= 0f) return OffScreen;
        return CameraController.ToUIPosition(world);
    }

    // ----- name labels -----

    public void GenAnimalNameText(AnimalInfoMono animal)
    {
        if (!Alive(animal)) return;
        if (TextPrefab is null)
        {
            Log.Error("[UIHUD] no name label template: no label for animal #" + animal.unique_id);
            return;
        }
        var id = animal.unique_id;
        // One label per animal: a second start of the same animal reuses its label rather than leaving an
        // unregistered one behind that nothing moves or removes.
        if (!animalNameDict.TryGetValue(id, out var label) || !Alive(label))
        {
            label = SceneObject.Instantiate(TextPrefab, Transform);
            label.Name = "Name_" + id.ToString(CultureInfo.InvariantCulture);
            animalNameDict[id] = label;
        }
        if (NamesOn) label.SetActive(true);
        SetLabelText(label, animal._OwnAnimalInfo?.animal_name ?? "");
        var follow = label.GetComponent<HudFollow>() ?? label.AddComponent<HudFollow>();
        follow.Follow(animal.Transform, higher_offset_name);
        Warm(label);
    }

    // A name hidden in a crowd is not drawn, and the frame it first shows in would make its mesh and its fade:
    // made with the label, a herd spreading out costs those frames nothing.
    static void Warm(SceneObject label)
    {
        if (label.GetComponent<CanvasGroup>() is null) label.AddComponent<CanvasGroup>();
        foreach (var g in label.GetComponentsInChildren<Graphic>(true))
        {
            // a mesh that cannot be made is logged where it is drawn
            try { g.GetMesh(); }
            catch (Exception) { }
        }
    }

    public void AnimalNameFollow(AnimalInfoMono animal, int id)
    {
        if (!Alive(animal) || !animalNameDict.TryGetValue(id, out var label) || !Alive(label)) return;
        label.Transform.Position = Anchor(animal.Transform.Position + higher_offset_name);
    }

    public void ModifyAnimalName(int id, string text)
    {
        if (animalNameDict.TryGetValue(id, out var label) && Alive(label)) SetLabelText(label, text);
    }

    public void DeleteAnimalName(int id)
    {
        if (!animalNameDict.Remove(id, out var label)) return;
        Destroy(label);
    }

    public void EnableAnimalName() => SetNamesActive(true);

    public void DisableAnimalName() => SetNamesActive(false);

    void SetNamesActive(bool on)
    {
        foreach (var label in animalNameDict.Values)
            if (Alive(label)) label.SetActive(on);
    }

    static void SetLabelText(SceneObject label, string text)
    {
        if (label.GetComponent<HudNameLabel>() is { } name) name.SetName(text);
        else if (label.GetComponentInChildren<Text>(true) is { } t) t.Content = text;
    }

    // ----- the floating "+N" -----

    public void GenLikabilityAddValueText(float v, Component animal)
    {
        if (TextLikabilityPrefab is null || !Alive(TextLikabilityPrefab) || !Alive(animal)) return;
        var o = SceneObject.Instantiate(TextLikabilityPrefab.SceneObject, Transform);
        o.SetActive(true);
        var text = o.GetComponent<Text>()!;
        text.Content = string.Format(CultureInfo.InvariantCulture, "+{0}", v);
        o.Transform.Position = Anchor(animal.Transform.Position + new Vector3(0, 1, 0));
        o.Transform.TweenLocalPositionY(o.Transform.LocalPosition.Y + LikabilityRise, LikabilitySeconds);
        text.TweenColor(ScreenKit.Unseen, LikabilitySeconds).OnComplete(() => Destroy(o));
    }

    // ----- signs of playing -----

    public void StartGenAnimalPlaySign(Component animal)
    {
        if (AnimalPlayController.centerland is { } centre && Alive(centre) && centre.ActiveInHierarchy) GenAnimalPlaySign(animal);
    }

    public void GenAnimalPlaySign(Component animal)
    {
        if (!Alive(animal) || animal.GetComponent<AnimalInfoMono>() is not { } info) return;
        if (Alive(info._play_enter_icon)) return;
        var sign = Spawn<PlaySignBtn>(HudSigns.PlaySign, builtIn: true);
        if (sign is null) return;
        info._play_enter_icon = sign.SceneObject;
        sign.Transform.Position = Anchor(animal.Transform.Position + new Vector3(0, 4, 0));
        sign._cur_info = info;
        if (sign.faceIcon is { } face) HudSigns.FaceOrHeart(face, GlobalData.Ins?.GetLikabilityEmoji(info._OwnAnimalInfo?.likability ?? 0));
        sign.StartCountDown(animal);
    }

    public void ShowAnimalPlayPos(AnimalPlayPos place, Component animal)
    {
        if (!Alive(place)) return;
        var button = Spawn<AnimalPlayPosButton>(HudSigns.PlayPlaceButton);
        if (button is null) return;
        button.Transform.Position = Anchor(place.Transform.Position);
        button._AnimalPlayPos = place;
        button._cur_animal = animal;
        animal_play_pos_list.Add(button.SceneObject);
    }

    public void ClearAllAnimalPlayPos() => DestroyAll(animal_play_pos_list);

    public void GenPlayPlaceSignIcon(LeastPlayPos spot)
    {
        // Signs a spot removed on its own no longer count.
        animal_play_pos_list_least.RemoveAll(o => !Alive(o));
        if (animal_play_pos_list_least.Count >= MaxSpotSigns || !Alive(spot)) return;
        var sign = Spawn<AnimalPlaySignBtn>(HudSigns.SpotSign);
        if (sign is null) return;
        animal_play_pos_list_least.Add(sign.SceneObject);
        sign.playPosInfo = spot;
        sign.StartFollowWorldPos(spot);
    }

    public void ClearAllLeastPlayPos() => DestroyAll(animal_play_pos_list_least);

    public void GenAnimalPlayTimeProBar(AnimalInfoMono animal)
    {
        if (!Alive(animal)) return;
        var id = animal.unique_id;
        // A bar that removed itself when it filled counts as none, so the next play gets its bar.
        if (animalPlayTopBar.TryGetValue(id, out var old) && Alive(old)) return;
        var bar = Spawn<AnimalPlayTimeProBar>(HudSigns.TimeBar, builtIn: true);
        if (bar is null) return;
        animalPlayTopBar[id] = bar.SceneObject;
        bar.StartFollow(animal);
    }

    public void DestroyAnimalPlayTopBar(int id)
    {
        if (animalPlayTopBar.Remove(id, out var bar)) Destroy(bar);
    }

    public void GenAnimalTimerCircle(Component animal)
    {
        if (!Alive(animal)) return;
        Spawn<AnimalPlayCountDownSign>(HudSigns.CountDown)?.StartFollow(animal);
    }

    public void GenAnimalPlayTimeGetBtn(AnimalInfoMono animal)
    {
        if (!Alive(animal)) return;
        var button = Spawn<PlayTimeGetBtn>(HudSigns.TimeGet);
        if (button is null) return;
        button.Transform.Position = Anchor(animal.Transform.Position + new Vector3(0, 4, 0));
        button.StartFollow(animal);
    }

    public void GenAnimalPlayLikabilityGetBtn(AnimalInfoMono animal)
    {
        if (!Alive(animal)) return;
        var button = Spawn<PlayLikabilityGetBtn>(HudSigns.LikabilityGet);
        if (button is null) return;
        button._cur_info = animal._OwnAnimalInfo;
        button.Transform.Position = Anchor(animal.Transform.Position + higher_offset_getIcon);
        button.StartFollowAnimal(animal);
    }

    /// <summary>A copy of the template under the HUD; none (logged) when the template is missing.</summary>
    T? Spawn<T>(string path, bool builtIn = false) where T : Component
    {
        var template = builtIn ? Resources.Load<SceneObject>(path) : UResources.Load<SceneObject>(path);
        if (template is null)
        {
            Log.Error("[UIHUD] missing template " + path);
            return null;
        }
        var o = SceneObject.Instantiate(template, Transform);
        o.SetActive(true);
        var c = o.GetComponent<T>();
        if (c is null)
        {
            Log.Error($"[UIHUD] template {path} has no {typeof(T).Name}");
            Destroy(o);
        }
        return c;
    }

    static void DestroyAll(List<SceneObject> list)
    {
        foreach (var o in list) Destroy(o);
        list.Clear();
    }

    // ----- the map-icon switch -----

    /// <summary>The interaction board opened: the map icons hide while it is open; the stored switch is left alone.</summary>
    public void HideAllChildren()
    {
        _iconHolds++;
        MapIcons.Hold();
    }

    /// <summary>The interaction board closed: gives back one hold, so the icons show again when nothing else hides them.</summary>
    public void EnableAllChildren()
    {
        if (_iconHolds == 0) return;
        _iconHolds--;
        MapIcons.Release();
    }

    // ----- the HUD object -----

    /// <summary>Where the HUD draws among the screen-space canvases: under every screen and dialog.</summary>
    public const int SortingOrder = -100;

    /// <summary>
    /// The HUD as the game scene puts it up: a screen-space canvas under the screens, the HUD component on its
    /// stretched root, and its two text templates as inactive children.
    /// </summary>
    public static UIHUD Create(Transform? parent = null)
    {
        var root = UIObject.Create("UIHUD", parent);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        if (parent is not null) canvas.OverrideSorting = true;
        // Sized like the screens: the labels keep their size beside the UI whatever the window.
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = UIRoot.ReferenceResolution;
        scaler.MatchMode = ScreenMatchMode.Expand;
        // without it no sign over an animal could be tapped
        root.AddComponent<GraphicRaycaster>();
        var hud = root.AddComponent<UIHUD>();
        hud.TextPrefab = HudSigns.BuildNameLabel(root.Transform);
        hud.TextPrefab.SetActive(false);
        hud.TextLikabilityPrefab = HudSigns.BuildLikabilityText(root.Transform);
        hud.TextLikabilityPrefab.SceneObject.SetActive(false);
        HudClearance.Install();
        root.SetActive(true);
        return hud;
    }
}
