/*
 * Shows one owned animal on a full screen and runs every interaction with it from there. Show
 * hands the animal's record to the screen stack; OnUIShow then takes the record, hooks the
 * listeners and aims the camera, and OnUIClose undoes the hooks. The bottom bar's buttons each set
 * _curBackType, and that field decides what the help button, the back button and a return from a
 * covering dialog do. Stroking alone is driven frame by frame, by Update, while
 * is_in_stroke_status is set. Likability changes go through SetLikability, which keeps the board's
 * value, the animal module and the record equal. Build makes the whole layout in code, and
 * RegisterTemplate must have run before Path can be opened.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using AnimalPark.Engine;
using AnimalPark.Engine.UI;
using VeyUI;

/// <summary>
/// The full screen of one owned animal: stroke it, send it to play, throw food to it, rename it. Every interaction
/// but renaming costs shared power; the back button leaves the current sub-mode, or closes the board from the base.
/// </summary>
public sealed class InteractiveBoard : SingleUiBehaviour<InteractiveBoard>
{
    public const string Path = "UI/InteractiveBoard";

    /// <summary>
    /// The sub-mode the board is in. OnCloseBtnClick, OnQuestionBtnClick and OnUIResume switch on
    /// it, so a new value needs a look at all three.
    /// </summary>
    public enum BackType
    {
        BaseBack = 0,
        ModifyNameBack = 1,
        StrokeBack = 2,
        PlayBack = 3,
        ThrowBallBack = 4,
        /// <summary>
        /// The view for choosing a play place while the animal has no play running; PlayBack is the
        /// view once a play exists.
        /// </summary>
        AnimalFirstPlay = 5,
    }

    /// <summary>
    /// Scales the finger's travel to the hand's: a drag of 200 moves the hand 10 from its anchor.
    /// </summary>
    public const float ratio = 0.05f;
    /// <summary>
    /// The bar is 110 high and hangs from its lower edge, so at -200 its top is at -90, below the
    /// screen's edge.
    /// </summary>
    public const float lower_pos_Y = -200f;
    public const float normal_pos_Y = 65f;
    public const float powerMaxValue = 100f;
    /// <summary>
    /// The price of one stroking session and also of sending the playing animal to a spot.
    /// </summary>
    public const int stroke_need_p = 10;
    /// <summary>Likability of one full hold, and the hold it takes.</summary>
    public const int StrokeGain = 30;
    public const float StrokeSeconds = 2f;
    /// <summary>
    /// With StrokeGain this caps one payment at 3 x 30 = 90 likability.
    /// </summary>
    public const int StrokeGainsPerPress = 3;
    const float BarSeconds = 0.25f;

    public SceneObject normalBackBtn = null!;
    public SceneObject rayMask = null!;
    public SceneObject questionBtn = null!;
    public RectTransform stroke = null!;
    /// <summary>Says, in the first-play view of a park without play places, where they come from.</summary>
    public Text noPlayPlaceTip = null!;
    public RectTransform bottomBar = null!;
    public Text powerText = null!;
    public Image powerProBar = null!;
    public Image likabilityEmoji = null!;
    public Image likabilityBar = null!;
    public Text likabilityText = null!;
    public Button playBallBtn = null!, strokeBtn = null!, playBtn = null!, modifyNameBtn = null!;

    /// <summary>Where the stroking reads the pointer; tests put a scripted one in.</summary>
    public static CameraPointer Pointer = CameraPointer.Engine;

    OwnAnimalInfo _cur_info = null!;
    /// <summary>
    /// Looked up once in OnUIShow and kept for the run to a spot; other steps ask Component afresh.
    /// </summary>
    AnimalAI? _cur_aniaml_ai;
    Vector3 firstTouchPos;
    bool is_finger_input;
    bool is_in_stroke_status;
    /// <summary>
    /// The board's working copy of the likability; additions start from it, and SetLikability
    /// writes it back to the record.
    /// </summary>
    float cur_likability_value;
    /// <summary>
    /// Length of the present hold towards the next gain; a new touch and each gain set it back to
    /// 0.
    /// </summary>
    float timer;
    BackType _curBackType = BackType.BaseBack;
    int strokeNum;
    float _strokeSeconds, _puffTimer;
    Routine? _barMove;
    /// <summary>
    /// Null unless OnUIShow really subscribed, so OnUIClose removes just what was added.
    /// </summary>
    Action<float, float>? _powerListener;
    CallBack<bool>? _maskListener;

    public OwnAnimalInfo CurInfo => _cur_info;
    public BackType CurBackType => _curBackType;
    public bool IsInStrokeStatus => is_in_stroke_status;
    public bool IsFingerInput => is_finger_input;
    public int StrokeNum => strokeNum;

    /// <summary>The animal's scene component; none once it is gone.</summary>
    public Component? Component =>
        _cur_info is not null && AnimalController.Ins is { } c && c.AllAnimalsDict.TryGetValue(_cur_info.unique_id, out var o) && EngineObject.Alive(o)
            ? o.Transform : null;

    static void Stat(StatEvent e) => e.Trigger(new Dictionary<string, object> { [e.ID] = "Times" });

    static void SaveNow() => ModManager.Needed("saving an animal's interaction")?.SaveNow();

    /// <summary>
    /// The record travels through the stack's arguments and arrives as args[0] in OnUIShow. The
    /// visit is counted only when there is a stack to open on.
    /// </summary>
    public static void Show(OwnAnimalInfo info)
    {
        Log.Info($"[InteractiveBoard] show {info.unique_id}");
        if (ModMenu.Ins is not { } menu)
        {
            Log.Warning("[InteractiveBoard] no screen stack to open on");
            return;
        }
        menu.Cover([Path], false, info);
        Stat(StatEvent.CultivateIn);
    }

    // ----- likability -----

    public float CurLikabilityValue
    {
        get => cur_likability_value;
        set => SetLikability(value);
    }

    /// <summary>
    /// Shows at most one toast: reaching a higher heart band announces the band, any other rise
    /// announces the gain, and an equal or lower value is silent. From 40 to 70 within one band the
    /// toast says 30.
    /// </summary>
    void SetLikability(float v)
    {
        // Read before anything is written, because the old value decides both the band comparison
        // and the gain in the toast.
        var stored = _cur_info.likability;
        var bandToast = false;
        if (GlobalData.Ins is { } g)
        {
            var before = g.GetCurLikabilityContent(stored);
            var after = g.GetCurLikabilityContent(v);
            // Without GlobalData there is no band to compare, and a rise falls through to the
            // plain gain toast.
            if (after.likability_v > before.likability_v)
            {
                CommonTip.Show(LocalizedUtil.T("LIKABILITY_UP_HEART_UP", _cur_info.animal_name, after.buff_v));
                bandToast = true;
            }
        }
        cur_likability_value = v;
        if (!bandToast && v > stored)
            CommonTip.Show(LocalizedUtil.T("Likability_Gain", (v - stored).ToString(CultureInfo.InvariantCulture)));
        ShowLikabilityInfo(v);
        ModAnimals.Ins?.SetOneAnimalLikability(_cur_info.unique_id, v);
        // the record must hold the value itself even when the module lost it (a record shown from a list copy)
        _cur_info.likability = v;
    }

    public void AddCurAnimalLikability(int add) => CurLikabilityValue = cur_likability_value + add;

    /// <summary>
    /// The floating number needs the animal in the scene; when it is gone nothing is shown, while
    /// the likability itself is unaffected.
    /// </summary>
    public void ShowLikabilityAddValueText(float add)
    {
        if (Component is { } c) UIHUD.Ins?.GenLikabilityAddValueText(add, c);
    }

    public void ShowLikabilityInfo(float value)
    {
        if (GlobalData.Ins is not { } g) return;
        // without the emoji picture a heart stands in
        likabilityEmoji.Sprite = g.GetLikabilityEmoji(value) ?? HeartIcon;
        // Clamped so that a progress outside 0 to 1 can neither overfill nor underfill the bar.
        // The number below is cut, not rounded: 69.9 shows as 69.
        likabilityBar.FillAmount = Math.Clamp(g.GetCurLikabilityPro(value), 0f, 1f);
        likabilityText.Content = ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    // ----- power -----

    /// <summary>Takes the cost when the power covers it (exactly the cost is enough); otherwise the shortage answer and false.</summary>
    public static bool ReducePower(int cost)
    {
        // Without the animal module the answer is a silent false; the shortage message is only for
        // a known but too small amount. A power of 10 pays a cost of 10 and leaves 0.
        if (ModAnimals.Ins is not { } mod) return false;
        if (mod.PowerValue >= cost)
        {
            mod.PowerValue -= cost;
            return true;
        }
        PowerShortage();
        return false;
    }

    /// <summary>No power for the cost: a toast when no video grant is left today, else the power dialog.</summary>
    public static void PowerShortage()
    {
        // Missing storage counts as 0 grants left, which leads to the toast and not to the dialog.
        if ((DataStorage.Ins?.shopAdAnimalIntPower ?? 0) < 1) CommonTip.Show(LocalizedUtil.T("PowerNotEnough"));
        else InteractionSeams.PowerNotEnoughDialogShow();
    }

    /// <summary>
    /// Serves as the power listener and is also called by hand on resume to fill the display. The
    /// old value is not used; 35 gives the text 35/100 and a fill of 0.35.
    /// </summary>
    public void OnPowerValueChange(float old, float value)
    {
        powerText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)value, (int)powerMaxValue);
        powerProBar.FillAmount = value / powerMaxValue;
    }

    public void EnableInteractiveMask(bool on) => rayMask.SetActive(on);

    // ----- screen lifecycle -----

    public override void OnUIShow(object?[] args)
    {
        BarDown();
        base.OnUIShow(args);
        UIHUD.Ins?.HideAllChildren();
        PhotoDialog.IsPhoto = true;
        EventManage.PhotoModeChange.Trigger();
        questionBtn.SetActive(false);
        // The record is required: every later step reads _cur_info without a check, so opening
        // without one throws here.
        _cur_info = args.Length > 0 && args[0] is OwnAnimalInfo info ? info : throw new ArgumentException("the board needs the animal's record");
        stroke.SceneObject.SetActive(false);
        ShowNoPlayPlaceTip(false);
        rayMask.SetActive(false);
        if (ModAnimals.Ins?.powerValue is { } power)
        {
            _powerListener = OnPowerValueChange;
            power.OnValueChange += _powerListener;
        }
        // Takes the stored value into the working copy. New and stored value are equal at this
        // point, so the setter raises no toast.
        CurLikabilityValue = _cur_info.likability;
        ShowLikabilityInfo(_cur_info.likability);
        OnUIResume(false);
        var playing = _cur_info.play_left_time > 0;
        // play_left_time has three meanings here: above 0 a play is running, about -1 a finished
        // play waits for its reward, and 0 is no play. The tolerance allows for float error around
        // -1.
        var rewardWaits = MathF.Abs(_cur_info.play_left_time + 1) < 0.01f;
        if (Component is { } c && CameraController.Ins is { } cam)
        {
            if (playing || rewardWaits)
            {
                // A running play or a waiting reward keeps the bar down. Otherwise the bar rises
                // when the camera calls back, or at once in the branch below when there is no
                // animal or no camera.
                cam.SetCameraLookAt_Higher(c);
                BarDown();
                if (playing) AnimalPlayController.GenThreePlayPlaces();
            }
            else cam.SetCameraLookAt(c, BarUp);
        }
        else if (!playing && !rewardWaits) BarUp();
        _cur_aniaml_ai = Component?.GetComponent<AnimalAI>();
        _cur_aniaml_ai?.AnimalInPlayStatusIdle();
        _maskListener = EnableInteractiveMask;
        EventCenter.AddListener(EventDefine.EnableInteractiveMask, _maskListener);
    }

    /// <summary>
    /// Runs at the end of a covering dialog and also from OnUIShow. It restores the view of the
    /// mode that was left; modes without a case keep their state, and the steps after the switch
    /// apply to all of them.
    /// </summary>
    public override void OnUIResume(bool fromCover)
    {
        base.OnUIResume(fromCover);
        switch (_curBackType)
        {
            case BackType.ThrowBallBack:
                questionBtn.SetActive(false);
                break;
            case BackType.PlayBack:
                EnterAnimalPlayStatusUI();
                questionBtn.SetActive(false);
                break;
            case BackType.ModifyNameBack:
                // The rename dialog was what covered the board, so its end is the end of that
                // mode: back to the base with the bar up.
                _curBackType = BackType.BaseBack;
                BarUp();
                questionBtn.SetActive(false);
                break;
        }
        normalBackBtn.SetActive(true);
        OnPowerValueChange(0, ModAnimals.Ins?.PowerValue ?? 0);
        // The order of these checks matters, as several can touch playBtn and the last one that
        // matches is applied last: first three or more animals at play, then a play of this
        // animal, then the two animal ids.
        if ((ModAnimals.Ins?.GetCurPlayAnimalNum() ?? 0) > 2) UIGrey.SetBtnDisableGrey(playBtn, false);
        if (_cur_info.play_left_time > 0) UIGrey.SetBtnDisableGrey(playBtn, true);
        if (_cur_info.animal_id is 1028 or 1044)
        {
            UIGrey.SetBtnDisableGrey(playBallBtn, false);
            UIGrey.SetBtnDisableGrey(playBtn, false);
            UIGrey.SetBtnDisableGrey(strokeBtn, false);
        }
    }

    public override void OnUIClose()
    {
        base.OnUIClose();
        UIHUD.Ins?.EnableAllChildren();
        if (_powerListener is not null && ModAnimals.Ins?.powerValue is { } power) power.OnValueChange -= _powerListener;
        _powerListener = null;
        PhotoDialog.IsPhoto = false;
        EventManage.PhotoModeChange.Trigger();
        if (_maskListener is not null) EventCenter.RemoveListener(EventDefine.EnableInteractiveMask, _maskListener);
        _maskListener = null;
        // The camera is zoomed out only if stroking had zoomed it in. Clearing the flag afterwards
        // stops Update from moving the hand on a closed board.
        if (is_in_stroke_status) CameraController.Ins?.StrokeZoomOutCamera();
        is_in_stroke_status = false;
    }

    // ----- the bottom bar -----

    public bool IsBarUp { get; private set; }

    void BarUp() => MoveBar(normal_pos_Y);

    void BarDown() => MoveBar(lower_pos_Y);

    /// <summary>
    /// Moves the bar to a height, gliding when the board is visible and jumping when it is not.
    /// IsBarUp tells the target, so it changes before the glide has ended.
    /// </summary>
    void MoveBar(float y)
    {
        IsBarUp = y > lower_pos_Y;
        // Two glides at once would both write the position each frame; the new one starts from
        // wherever the old one left the bar.
        if (_barMove is { IsRunning: true }) _barMove.Stop();
        if (!SceneObject.ActiveInHierarchy)
        {
            bottomBar.AnchoredPosition = new Vector2(bottomBar.AnchoredPosition.X, y);
            return;
        }
        _barMove = StartRoutine(BarGlide(y));
    }

    IEnumerator BarGlide(float y)
    {
        var from = bottomBar.AnchoredPosition.Y;
        // Moves in a straight line over BarSeconds: from -200 to 65, the bar is at -67.5 after
        // half the time.
        for (float t = 0; t < BarSeconds; t += Time.DeltaTime)
        {
            bottomBar.AnchoredPosition = new Vector2(bottomBar.AnchoredPosition.X, from + (y - from) * (t / BarSeconds));
            yield return null;
        }
        // The loop ends without having drawn the full distance, so the exact target is set here.
        bottomBar.AnchoredPosition = new Vector2(bottomBar.AnchoredPosition.X, y);
    }

    // ----- stroking -----

    public void OnStrokeBtnClick()
    {
        Stat(StatEvent.FondleTimes);
        _curBackType = BackType.StrokeBack;
        questionBtn.SetActive(true);
        // ReducePower has already told the player about the shortage; without payment the hand,
        // the camera and the gain count stay as they were.
        if (!ReducePower(stroke_need_p)) return;
        is_in_stroke_status = true;
        stroke.SceneObject.SetActive(true);
        BarDown();
        CameraController.Ins?.StrokeZoomInCamera();
        // A payment buys a new count of gains; the hold's timer runs on until the next press.
        strokeNum = 0;
        EventManage.InteractionTask.Trigger(1, _cur_info.animal_id);
        // The presence of the key marks the tip as seen, so it opens by itself only once; the help
        // button shows it again at will.
        if (!Prefs.HasKey("stroke_guide_pic_1"))
        {
            PlayStrokeTip.Show(questionBtn.Transform);
            Prefs.SetString("stroke_guide_pic_1", "stroke_guide_pic");
        }
        SaveNow();
    }

    public void OnStrokeBackBtnClick()
    {
        _curBackType = BackType.BaseBack;
        questionBtn.SetActive(false);
        is_in_stroke_status = false;
        stroke.SceneObject.SetActive(false);
        BarUp();
        CameraController.Ins?.StrokeZoomOutCamera();
    }

    protected override void Update()
    {
        if (!is_in_stroke_status) return;
        // The hand rests over a point 2 units above the animal's position, worked out each frame
        // so that it follows a moving animal or camera.
        var anchor = Component is { } c ? CameraController.ToUIPosition(c.Transform.Position + new Vector3(0, 2, 0)) : Vector3.Zero;
        // A new touch starts the hold over, so short touches do not add up to a gain, and the drag
        // is measured from this point.
        if (Pointer.PrimaryDown)
        {
            timer = 0;
            firstTouchPos = new Vector3(Pointer.PrimaryPosition, 0);
            // The first puff comes with the touch.
            _puffTimer = StrokeHand.PuffSeconds;
        }
        if (Pointer.PrimaryHeld)
        {
            is_finger_input = true;
            var offset = (new Vector3(Pointer.PrimaryPosition, 0) - firstTouchPos) * ratio;
            stroke.Position = anchor + new Vector3(offset.X, offset.Y, 0);
            StrokeEffects(Time.DeltaTime);
            timer += Time.DeltaTime;
            // After the last paid gain the hand still follows the finger and the effects go on,
            // since both ran above; only the timed gains stop.
            if (strokeNum >= StrokeGainsPerPress) return;
            // One unbroken hold can earn all gains, a little after 2, 4 and 6 seconds, because the
            // timer restarts here without a new touch. Each gain is saved at once.
            if (timer > StrokeSeconds)
            {
                CurLikabilityValue += StrokeGain;
                ShowLikabilityAddValueText(StrokeGain);
                timer = 0;
                strokeNum++;
                SaveNow();
            }
            return;
        }
        // Releasing the finger lets the block below put the hand back on its anchor, upright, in
        // the same frame.
        if (Pointer.PrimaryUp) is_finger_input = false;
        if (!is_finger_input)
        {
            stroke.Position = anchor;
            stroke.LocalRotation = Quaternion.Identity;
        }
    }

    // The hand rocks as it strokes and the animal's back gives off hearts and sparkles.
    void StrokeEffects(float dt)
    {
        _strokeSeconds += dt;
        stroke.LocalRotation = StrokeHand.Sway(_strokeSeconds);
        _puffTimer += dt;
        // When the animal is gone the puff timer is not reset, so a puff comes as soon as there is
        // an animal again.
        if (_puffTimer < StrokeHand.PuffSeconds || Component is not { } c) return;
        _puffTimer = 0;
        // Puffs appear at 80% of the model's height: a height of 2 puts them 1.6 above the
        // animal's position. Without an AnimalAI a height of 1 is assumed.
        var height = c.GetComponent<AnimalAI>()?.ModelHeight ?? 1f;
        StrokeHand.Puff(c.Transform.Position + new Vector3(0, height * 0.8f, 0));
    }

    // ----- playing -----

    public void OnPlayWithAnimalClick()
    {
        Stat(StatEvent.PlayTimes);
        questionBtn.SetActive(true);
        BarDown();
        Log.Info("[InteractiveBoard] play_left_time " + _cur_info.play_left_time.ToString(CultureInfo.InvariantCulture));
        var cam = CameraController.Ins;
        // Any value but 0 goes to the play view, so a waiting reward (-1) is handled like a
        // running play. Only 0 leads to choosing a place.
        if (_cur_info.play_left_time != 0)
        {
            _curBackType = BackType.PlayBack;
            questionBtn.SetActive(false);
            // The back button stays hidden while the camera travels and returns in its callback,
            // or at once if there is nothing to move.
            normalBackBtn.SetActive(false);
            if (Component is { } c && cam is not null) cam.AnimalPlayCameraShow(c, () => normalBackBtn.SetActive(true));
            else normalBackBtn.SetActive(true);
        }
        else
        {
            _curBackType = BackType.AnimalFirstPlay;
            normalBackBtn.SetActive(false);
            // Runs when the camera has arrived, or directly without a camera. The animal is looked
            // up again because it may have gone during the move.
            void Placed()
            {
                normalBackBtn.SetActive(true);
                if (Component is not { } animal) return;
                var offered = 0;
                foreach (var place in InteractionSeams.ActivePlayPlaces())
                {
                    UIHUD.Ins?.ShowAnimalPlayPos(place, animal);
                    offered++;
                }
                // A map with nothing to choose says why, and what brings the first play place.
                if (offered == 0) ShowNoPlayPlaceTip(true);
            }
            if (cam is not null) cam.StartPutCamOnFixedPos(Placed);
            else Placed();
        }
        EventManage.InteractionTask.Trigger(3, _cur_info.animal_id);
        if (!Prefs.HasKey("tour_guide_pic_"))
        {
            PlayTourTip.Show(null);
            Prefs.SetString("tour_guide_pic_", "stroke_guide_pic");
        }
    }

    /// <summary>
    /// Shared by the resume after a dialog and by a play just started. It sets the mode itself, so
    /// callers need not, and takes the place markers off the HUD.
    /// </summary>
    void EnterAnimalPlayStatusUI()
    {
        _curBackType = BackType.PlayBack;
        if (Component is { } c) CameraController.Ins?.AnimalPlayCameraShow(c);
        UIHUD.Ins?.ClearAllAnimalPlayPos();
        BarDown();
    }

    /// <summary>Starts a play of the board's animal; the play-mode dialog has taken the power already.</summary>
    public void AnimalPlayStart(PlayInfo info, int playPlace)
    {
        _curBackType = BackType.PlayBack;
        _cur_info.PlayInfo = info;
        // playTime times 60 gives the countdown: 5 becomes 300. The record is filled before the
        // timer component starts and before the save, so both meet the new play.
        _cur_info.play_left_time = info.playTime * 60f;
        _cur_info.time_stamp_ = ModTime.Now;
        _cur_info.playPlaceIndex = playPlace;
        Component?.GetComponent<AnimalInfoMono>()?.OnAnimalPlayTimerStart();
        BarDown();
        SaveNow();
    }

    /// <summary>
    /// A play of this board's animal started from the play-mode dialog, which took the power and started the
    /// countdown: the board goes over to its play view.
    /// </summary>
    public void OnPlayStartedByDialog(OwnAnimalInfo info)
    {
        // Compares the object, not the id: a copy of the record does not switch the view.
        if (!ReferenceEquals(info, _cur_info)) return;
        EnterAnimalPlayStatusUI();
        SaveNow();
    }

    /// <summary>Sends the playing animal to a spot; power equal to the cost pays it.</summary>
    public void AnimalPlayGoToPlace(Vector3 position, PlayPlaceType type)
    {
        // Checks the power itself instead of using ReducePower, so a shortage here opens the
        // dialog even when no video grant is left. A power of 9.5 is refused, 10 is enough.
        if (ModAnimals.Ins is not { } mod || mod.PowerValue < stroke_need_p)
        {
            InteractionSeams.PowerNotEnoughDialogShow();
            return;
        }
        UIHUD.Ins?.ClearAllLeastPlayPos();
        mod.PowerValue -= stroke_need_p;
        _cur_aniaml_ai?.RunToFixedPlace(position, type);
        SaveNow();
    }

    // ----- feeding -----

    public void OnAnimalPlayBallBtnClick()
    {
        // No power is taken in this method; it sets the mode, moves the camera and opens the
        // feeding dialog over the board.
        _curBackType = BackType.ThrowBallBack;
        BarDown();
        if (Component is { } c) CameraController.Ins?.StartFocusOnAnimalFront(c);
        FeedDialog.Show();
        EventManage.InteractionTask.Trigger(2, _cur_info.animal_id);
        if (!Prefs.HasKey("ThrowBallBack"))
        {
            PlayFeedTip.Show(null);
            Prefs.SetString("ThrowBallBack", "ThrowBallBack");
        }
    }

    public void CloseAnimalPlayBall()
    {
        // The mode is already the base during the camera's move, and a back press then would close
        // the whole board; the button therefore stays hidden until the camera calls back.
        normalBackBtn.SetActive(false);
        questionBtn.SetActive(false);
        _curBackType = BackType.BaseBack;
        BarUp();
        if (Component is { } c && CameraController.Ins is { } cam) cam.SetCameraLookAt(c, () => normalBackBtn.SetActive(true));
        else normalBackBtn.SetActive(true);
    }

    // ----- renaming, help and back -----

    public void OnModifyNameBtnClick()
    {
        Stat(StatEvent.RenameDialogOpenTimes);
        _curBackType = BackType.ModifyNameBack;
        questionBtn.SetActive(false);
        // The button comes back in OnUIResume, which also ends the rename mode and lifts the bar.
        normalBackBtn.SetActive(false);
        InteractionSeams.ModifyNamePlayModeDialogShow(_cur_info);
        BarDown();
    }

    public void OnQuestionBtnClick()
    {
        // Base, rename and running play have no help of their own, so a press does nothing there.
        switch (_curBackType)
        {
            case BackType.StrokeBack: PlayStrokeTip.Show(questionBtn.Transform); break;
            case BackType.ThrowBallBack: PlayFeedTip.Show(null); break;
            case BackType.AnimalFirstPlay: PlayTourTip.Show(null); break;
        }
    }

    /// <summary>
    /// From the base it closes the board, stops the camera's following and clears the spot markers;
    /// from a sub-mode it steps back only one level.
    /// </summary>
    public void OnCloseBtnClick()
    {
        switch (_curBackType)
        {
            case BackType.BaseBack:
                ModMenu.Ins?.Back(true);
                CameraController.Ins?.StopFollowAnimla();
                UIHUD.Ins?.ClearAllLeastPlayPos();
                break;
            case BackType.ModifyNameBack:
                BarUp();
                break;
            case BackType.StrokeBack:
                OnStrokeBackBtnClick();
                break;
            case BackType.PlayBack:
            case BackType.AnimalFirstPlay:
                // Leaving the play view does not end the play: play_left_time is untouched and the
                // countdown stays as it is.
                BackToBaseInteractiveUI();
                break;
            case BackType.ThrowBallBack:
                CloseAnimalPlayBall();
                break;
        }
    }

    void BackToBaseInteractiveUI()
    {
        // As after feeding, the button is hidden while the mode is already the base, so that no
        // press closes the board before Done has run.
        normalBackBtn.SetActive(false);
        BarDown();
        _curBackType = BackType.BaseBack;
        questionBtn.SetActive(false);
        void Done()
        {
            normalBackBtn.SetActive(true);
            BarUp();
        }
        if (Component is { } c && CameraController.Ins is { } cam) cam.SetCameraLookAt(c, Done);
        else Done();
        UIHUD.Ins?.ClearAllAnimalPlayPos();
        ShowNoPlayPlaceTip(false);
    }

    void ShowNoPlayPlaceTip(bool on)
    {
        // Build places the text inside a card, and it is the card that is switched, so the
        // background goes with the words. The text is made anew at each showing, with the level
        // the tables give then.
        var card = noPlayPlaceTip.Transform.Parent!.SceneObject;
        if (on) noPlayPlaceTip.Content = LocalizedUtil.T(LString.PlayPlace_None_Tip, FirstPlayPlaceLevel().ToString(CultureInfo.InvariantCulture));
        card.SetActive(on);
    }

    /// <summary>
    /// The evolve level at which a land first shows the strip its play place stands on: the lowest over the lands
    /// in the tables (the tables give every land the same); the top evolve level when none does.
    /// </summary>
    public static int FirstPlayPlaceLevel()
    {
        // Also the bound of the search: each find lowers it, so later lands are tried only below
        // it. If one land has the strip at 4, the next is tested at 1 to 3. The top level itself
        // is not tested, being the answer anyway.
        var best = EvolveData.MaxLevel;
        if (LandMod.Ins is not { } lands) return best;
        foreach (var land in lands.LandInfos.Values)
            for (var level = 1; level < best; level++)
                if (land.Data.EvolveLandPiece(level) is { LandPart: ParkMap.PlayPlacePart })
                {
                    best = level;
                    break;
                }
        return best;
    }

    // ----- the template -----

    static Sprite? _heart;

    /// <summary>
    /// Drawn on first use and then shared by all later calls.
    /// </summary>
    static Sprite HeartIcon => _heart ??= Sprite.FromShapes(
        new ShapeDrawing(64, 64).Circle(new Vector2(32, 32), 28, ScreenKit.Heart, Color.White, 4), default, "likability-heart");

    /// <summary>
    /// The names registered here are the ones Build gives its buttons, so a new button handler
    /// needs an entry here as well as in Build.
    /// </summary>
    public static void RegisterTemplate()
    {
        UIMethods.Register<InteractiveBoard>(nameof(OnStrokeBtnClick), b => b.OnStrokeBtnClick());
        UIMethods.Register<InteractiveBoard>(nameof(OnPlayWithAnimalClick), b => b.OnPlayWithAnimalClick());
        UIMethods.Register<InteractiveBoard>(nameof(OnAnimalPlayBallBtnClick), b => b.OnAnimalPlayBallBtnClick());
        UIMethods.Register<InteractiveBoard>(nameof(OnModifyNameBtnClick), b => b.OnModifyNameBtnClick());
        UIMethods.Register<InteractiveBoard>(nameof(OnCloseBtnClick), b => b.OnCloseBtnClick());
        UIMethods.Register<InteractiveBoard>(nameof(OnQuestionBtnClick), b => b.OnQuestionBtnClick());
        Resources.RegisterTemplate(Path, Build);
    }

    /// <summary>
    /// Uses one point as both anchors and pivot, so the offset counts from that corner: (0, 1) with
    /// (16, -16) sits 16 right of and 16 below the top left. The position is set again because the
    /// anchors changed after Box had placed it.
    /// </summary>
    static RectTransform Corner(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = ScreenKit.Box(parent, name, at, size);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// Returns the front image, not the background, because its FillAmount is what the callers
    /// change.
    /// </summary>
    static Image Filled(Transform parent, string name, Vector2 at, Vector2 size, Color fill)
    {
        var back = ScreenKit.Box(parent, name, at, size);
        var bg = back.SceneObject.AddComponent<Image>();
        bg.Sprite = ScreenKit.Round;
        bg.Type = ImageType.Sliced;
        bg.Color = ScreenKit.BoardStatus;
        var fg = ScreenKit.Box(back, "fill", Vector2.Zero, size).SceneObject.AddComponent<Image>();
        fg.Color = fill;
        fg.Type = ImageType.Filled;
        fg.FillMethod = FillMethod.Horizontal;
        return fg;
    }

    /// <summary>
    /// Hung from the top right corner at 90 by 90. The back button at -16 thus ends at -106, and
    /// the help button at -124 leaves a gap of 18.
    /// </summary>
    static Button RoundButton(Transform parent, string name, Vector2 at, string text, InteractiveBoard b, string method, out SceneObject obj)
    {
        var rt = ScreenKit.Box(parent, name, at, new Vector2(96, 96));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(90, 90);
        rt.AnchoredPosition = at;
        var bg = rt.SceneObject.AddComponent<Image>();
        bg.Sprite = ScreenKit.Round;
        bg.Type = ImageType.Sliced;
        bg.Color = ScreenKit.Card;
        bg.RaycastTarget = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistentCall(b, method);
        rt.SceneObject.AddComponent<AutoAudioBtn>();
        ScreenKit.ButtonGlyph(rt, text, 90);
        obj = rt.SceneObject;
        return button;
    }

    static SceneObject Build()
    {
        var root = UIObject.Create("InteractiveBoard");
        root.Rect().StretchToParent();
        var b = root.AddComponent<InteractiveBoard>();

        var mask = UIObject.Create("rayMask", root.Transform);
        mask.Rect().StretchToParent();
        var maskImage = mask.AddComponent<Image>();
        // Invisible but still a raycast target, so while active it catches the pointer without
        // changing the picture.
        maskImage.Color = Color.Clear;
        maskImage.RaycastTarget = true;
        b.rayMask = mask;

        // power and likability, top left
        var status = Corner(root.Transform, "status", new Vector2(0, 1), new Vector2(16, -16), new Vector2(380, 150));
        var card = status.SceneObject.AddComponent<Image>();
        card.Sprite = ScreenKit.Round;
        card.Type = ImageType.Sliced;
        card.Color = ScreenKit.Card;
        ScreenKit.Icon(status, "powerIcon", new Vector2(-145, 35), new Vector2(50, 50)).Sprite =
            Sprite.FromShapes(new ShapeDrawing(64, 64).Circle(new Vector2(32, 32), 28, Color.FromBytes(0xF0, 0xB8, 0x30), Color.FromBytes(0xC0, 0x80, 0x10), 3), default, "power-icon");
        b.powerProBar = Filled(status, "powerProBar", new Vector2(35, 35), new Vector2(270, 34), ScreenKit.PowerBar);
        b.powerText = ScreenKit.Label(status, "powerText", new Vector2(35, 35), new Vector2(270, 50), ScreenKit.NoteSize);
        b.likabilityEmoji = ScreenKit.Icon(status, "likabilityEmoji", new Vector2(-145, -35), new Vector2(56, 56));
        b.likabilityBar = Filled(status, "likabilityBar", new Vector2(35, -35), new Vector2(270, 34), ScreenKit.Heart);
        b.likabilityText = ScreenKit.Label(status, "likabilityText", new Vector2(35, -35), new Vector2(270, 50), ScreenKit.NoteSize);

        // back and help, top right
        RoundButton(root.Transform, "normalBackBtn", new Vector2(-16, -16), "X", b, nameof(OnCloseBtnClick), out b.normalBackBtn);
        RoundButton(root.Transform, "questionBtn", new Vector2(-16, -124), "?", b, nameof(OnQuestionBtnClick), out b.questionBtn);

        // the stroking hand: it stands on its point over the animal, so the animal stays in sight under it
        b.stroke = ScreenKit.Box(root.Transform, "stroke", Vector2.Zero, new Vector2(StrokeHand.Size, StrokeHand.Size));
        b.stroke.AnchorMin = b.stroke.AnchorMax = Vector2.Zero;
        // The pivot lies a tenth up from the lower edge, so most of the hand is drawn above the
        // point that Update places.
        b.stroke.Pivot = new Vector2(0.5f, 0.1f);
        var hand = b.stroke.SceneObject.AddComponent<Image>();
        hand.Sprite = StrokeHand.Sprite;
        // the finger strokes through it
        hand.RaycastTarget = false;

        // why the first-play view offers nothing: under the status card and the buttons at the top
        var tip = ScreenKit.Box(root.Transform, "noPlayPlaceTip", new Vector2(0, -240), new Vector2(500, 200));
        tip.AnchorMin = tip.AnchorMax = tip.Pivot = new Vector2(0.5f, 1);
        tip.AnchoredPosition = new Vector2(0, -240);
        ScreenKit.Fill(tip, ScreenKit.Round, ScreenKit.Card);
        b.noPlayPlaceTip = ScreenKit.Label(tip, "text", Vector2.Zero, new Vector2(456, 170), ScreenKit.BodySize);
        tip.SceneObject.SetActive(false);

        // the bottom bar
        var bar = ScreenKit.Box(root.Transform, "BottomBar", new Vector2(0, lower_pos_Y), new Vector2(520, 110));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, lower_pos_Y);
        b.bottomBar = bar;
        // The order sets both the place from left to right and the field each button lands in: the
        // tuple at the end assigns them by index, so entries and tuple must change together.
        var keys = new[]
        {
            ("throwBallBtn", "InteractiveBoard_BottomBar_throwBallBtn_Text", nameof(OnAnimalPlayBallBtnClick)),
            ("StrokeBtn", "InteractiveBoard_BottomBar_StrokeBtn_Text", nameof(OnStrokeBtnClick)),
            ("PlayBtn", "InteractiveBoard_BottomBar_PlayBtn_Text", nameof(OnPlayWithAnimalClick)),
            ("ModifyNameBtn", "InteractiveBoard_BottomBar_ModifyNameBtn_Text", nameof(OnModifyNameBtnClick)),
        };
        var buttons = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            // Centres fall at -195, -65, 65 and 195; at a width of 122 the gaps are 8 and the
            // outer edges, at 256, stay inside the bar's half width of 260.
            buttons[i] = ScreenKit.Button(bar, new Vector2(-195 + i * 130, 0), keys[i].Item2, b, keys[i].Item3);
            buttons[i].SceneObject.Name = keys[i].Item1;
            var rt = (RectTransform)buttons[i].Transform;
            rt.SizeDelta = new Vector2(122, 90);
            var label = buttons[i].SceneObject.GetComponentInChildren<Text>()!;
            ((RectTransform)label.Transform).SizeDelta = new Vector2(116, 80);
            label.FontSize = ScreenKit.BodySize;
        }
        (b.playBallBtn, b.strokeBtn, b.playBtn, b.modifyNameBtn) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        return root;
    }
}
