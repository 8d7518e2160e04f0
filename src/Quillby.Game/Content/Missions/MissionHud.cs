using Quillby.Game.Flight;
using System.Numerics;
using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Platform.Audio;
using Quillby.Platform.Rendering;
using Quillby.Platform.Scene;
using Quillby.Platform.Touch;
using Quillby.Platform.Ui;
using static Quillby.Game.Content.UiKit;

namespace Quillby.Game.Content.Missions;

/// <summary>The widgets of a mission flight: what the HUD shows, and the pages the flight ends or pauses on.</summary>
public sealed class MissionHudParts
{
    public required UiSlider Throttle;
    public required Minimap Map;
    public required GameObject Root;
    public required UiLabel Stall;
    public required UiLabel PullHint;
}

/// <summary>
/// Builds a mission's interface in the widget kit's reference units (800 × 480, origin at the centre,
/// y up): the flight-data strip, the throttle, the minimap, the warning panel, the brake hint, and the
/// pause, failed, completed, service and user-guide pages with their buttons bound to the controller.
/// </summary>
public static class MissionHud
{
    public const string ThrottleName = "scroll";
    public const string ThumbName = "Thumb";
    public const string TouchName = "TouchControls";
    private static readonly Color Warning = new(255, 196, 64);
    private static readonly Color Dim = new(190, 200, 214);

    /// <summary>The HUD before the aircraft is built (its slider is handed to the controller later).</summary>
    public static MissionHudParts Build(World world, string objective)
    {
        FlightTouch.Create(world, TouchName);
        var sound = new GameObject(CollisionScript.CharlieSoundName, world).AddComponent<AudioSource>();
        sound.Volume = CollisionScript.BackgroundVolume;

        var ui = new GameObject("UI Root", world);

        // The flight-data strip along the top, clear of the pause and camera buttons.
        var strip = Node(ui, "FlightData", new Vector2(-105f, 212f), world);
        Sprite(strip, "Back", "PanelHud", Vector2.Zero, new Vector2(520f, 44f), new Color(255, 255, 255, 200));
        Reading(strip, "GUIAirspeed", "SPEED", -195f);
        Reading(strip, "GUIAltitude", "ALT FT", -65f);
        Reading(strip, "GUIRateOfClimb", "CLIMB", 65f);
        Reading(strip, "GUIDistance", "TO GO", 195f);

        var points = Label(ui, "Points", new Vector2(-105f, 176f), "", 18f, new Vector2(200f, 24f));
        points.Color = Warning;

        var text = Node(ui, "Panel_TextPage", new Vector2(0f, -222f), world);
        Sprite(text, "Back", "PanelHud", Vector2.Zero, new Vector2(420f, 28f), new Color(255, 255, 255, 170));
        Label(text, "Objective", Vector2.Zero, objective, 15f, new Vector2(410f, 24f));

        // The throttle, left, above the stick.
        var throttle = Widget<UiSlider>(ui, ThrottleName, new Vector2(-360f, 100f), new Vector2(34f, 190f));
        throttle.Orientation = UiOrientation.Vertical;
        throttle.BackgroundSprite = "SliderBack";
        throttle.ForegroundSprite = "SliderFill";
        throttle.ThumbSprite = null;
        throttle.ThumbSize = new Vector2(46f, 22f);
        var thumb = Sprite(throttle.GameObject, ThumbName, "SliderThumb", Vector2.Zero, new Vector2(46f, 22f));
        thumb.GameObject.AddComponent<SliderThumbFollow>().Slider = throttle;
        Label(throttle.GameObject, "Caption", new Vector2(0f, -112f), "THR", 13f).Color = Dim;

        // The minimap, right, under the camera and pause buttons.
        var mapNode = Node(ui, CollisionScript.MiniMapName, new Vector2(318f, 100f), world);
        var map = mapNode.AddComponent<Minimap>();
        map.Size = new Vector2(140f, 140f);
        map.WorldRadius = 4000f;
        map.PlayerSize = 20f;
        mapNode.AddComponent<MinimapOrientation>().Map = map;

        // The warning near the boundary.
        var hud = Node(ui, "Panel_HUDPage", new Vector2(0f, 128f), world);
        Sprite(hud, "Back", "PanelWarning", Vector2.Zero, new Vector2(300f, 54f), new Color(255, 255, 255, 220));
        var info = Label(hud, "INFOTEXT", Vector2.Zero, "Turn Back", 28f, new Vector2(290f, 44f));
        info.Color = Warning;

        // The hint over the brake button, shown while it is.
        var hint = Node(ui, "ArrowIndicator", new Vector2(190f, -118f), world);
        Sprite(hint, "Arrow", "ArrowDown", Vector2.Zero, new Vector2(34f, 34f), Warning);
        Label(hint, "Text", new Vector2(0f, 26f), "BRAKE", 14f).Color = Warning;

        // A stall shows on screen as well as by the horn.
        var stall = Label(ui, "StallWarning", new Vector2(0f, 70f), "STALL", 28f, new Vector2(160f, 34f));
        stall.Color = new Color(255, 84, 60);
        stall.Visible = false;

        // On the take-off roll, the moment to pull.
        var pull = Label(ui, "PullHint", new Vector2(0f, 36f), FlightHud.PullHintText, 22f, new Vector2(360f, 30f));
        pull.Color = Warning;
        pull.Visible = false;

        return new MissionHudParts { Throttle = throttle, Map = map, Root = ui, Stall = stall, PullHint = pull };
    }

    /// <summary>The pages, bound to the controller, which puts them away before the first frame.</summary>
    public static void AddPages(World world, GameObject ui, CollisionScript c, bool userGuide, bool tutorial = false)
    {
        // The tutorial's page is taller: it has a way out of the lesson under Options.
        var pause = Page(ui, "Panel_MissionPausePage", 300, "Paused", new Vector2(420f, tutorial ? 400f : 340f), world);
        Button(pause, "Resume", new Vector2(0f, 50f), new Vector2(260f, 54f), "Resume", c, nameof(CollisionScript.OnResumebuttonClick), fontSize: 22f, look: "ButtonPrimary");
        Button(pause, "Restart", new Vector2(-70f, -24f), new Vector2(120f, 50f), "Restart", c, nameof(CollisionScript.OnRestartbuttonClick), fontSize: 18f, look: "RestartButton");
        Button(pause, "Home", new Vector2(70f, -24f), new Vector2(120f, 50f), "Home", c, nameof(CollisionScript.OnHomebuttonClick), fontSize: 18f, look: "HomeButton");
        Options.OptionsPage.Add(world, covers: pause).AddOpenButton(pause, new Vector2(0f, -88f), new Vector2(260f, 44f), "Options", 18f);
        Label(pause, "Keys", new Vector2(0f, tutorial ? -178f : -138f), "P or Esc pauses and resumes; the game stands still meanwhile.", 14f).Color = Dim;
        if (tutorial) AddSkipTutorial(world, ui, pause, c);

        var failed = Page(ui, "Panel_MissionFailedPage", 300, "Mission failed", new Vector2(440f, 270f), world);
        Label(failed, "Text", new Vector2(0f, 35f), "The aircraft crashed.", 20f);
        Button(failed, "Restart", new Vector2(0f, -30f), new Vector2(240f, 54f), "Try again", c, nameof(CollisionScript.OnRestartbuttonClick), fontSize: 22f, look: "ButtonPrimary");
        Button(failed, "Home", new Vector2(0f, -95f), new Vector2(160f, 46f), "Home", c, nameof(CollisionScript.OnHomebuttonClick), fontSize: 18f, look: "HomeButton");

        var done = Page(ui, "Panel_MissionCompletedPage", 300, "Mission complete", new Vector2(620f, 450f), world);
        AddLandingResult(done, c);
        Result(done, "CoinsCollected", "Cash earned", 58f);
        Result(done, "MedalsCollected", "Medals", 26f);
        Result(done, "TotalTime", "Flight time", -6f);
        Result(done, "DistanceTravel", "Distance", -38f);
        Button(done, "Next", new Vector2(0f, -100f), new Vector2(260f, 54f), "Next mission", c, nameof(CollisionScript.OnNextbuttonClick), fontSize: 22f, look: "ButtonPrimary");
        Button(done, "Restart", new Vector2(-80f, -165f), new Vector2(140f, 46f), "Again", c, nameof(CollisionScript.OnRestartbuttonClick), fontSize: 18f, look: "RestartButton");
        Button(done, "Home", new Vector2(80f, -165f), new Vector2(140f, 46f), "Home", c, nameof(CollisionScript.OnHomebuttonClick), fontSize: 18f, look: "HomeButton");

        AddReplay(ui, failed, done, c);

        var service = Page(ui, "InsufficientPromptBackGround", 320, "Service needed", new Vector2(460f, 240f), world);
        Label(service, "Text", new Vector2(0f, 20f), "The engine or the fuel of this aircraft is spent.\nService it in the hangar before the next flight.", 17f, new Vector2(420f, 60f));
        Button(service, "Close", new Vector2(0f, -65f), new Vector2(240f, 52f), "To the hangar", c, nameof(CollisionScript.OnInsufficientCloseButtonClick), fontSize: 20f, look: "ButtonPrimary");

        if (userGuide)
        {
            var guide = Page(ui, "UserGuideToInform", 310, "From now on: stop on the box", new Vector2(520f, 320f), world);
            Label(guide, "Text", new Vector2(0f, 50f), "From this mission on, land at the destination and stop\nwithin 10 m of the marked box on the runway:\nfollow the tall orange mast, then brake (B) to a stop.", 17f, new Vector2(490f, 80f));
            // The box keeps the sprite the handler gives it: its button has no sprites of its own.
            var box = Sprite(guide, "DontAsk", c.DontCheckImage, new Vector2(-150f, -35f), new Vector2(30f, 30f)).GameObject;
            var toggle = box.AddComponent<UiButton>();
            toggle.Size = new Vector2(30f, 30f);
            toggle.OnClick.Bind(c, nameof(CollisionScript.OnUserGuideDontAskButtonClick));
            Label(guide, "DontAskText", new Vector2(10f, -35f), "Do not show this again", 16f, new Vector2(280f, 26f), UiTextAlignment.Left);
            _ = box;
            Button(guide, "Close", new Vector2(0f, -105f), new Vector2(200f, 52f), "Got it", c, nameof(CollisionScript.OnUserGuideCloseButtonClick), fontSize: 22f, look: "ButtonPrimary");
        }
    }

    public const string LandingStarsName = "LandingStars";
    public const string LandingFiguresName = "LandingFigures";
    public const string LandingDetailName = "LandingDetail";

    /// <summary>The landing's stars and figures at the top of the completed page, filled once the landing is scored.</summary>
    private static void AddLandingResult(GameObject page, CollisionScript c)
    {
        var result = page.AddComponent<LandingResult>();
        result.Score = c.Transform.Root.GameObject.GetComponentInChildren<LandingScore>();
        var row = new GameObject(LandingStarsName, page.World);
        row.Transform.SetParent(page.Transform, false);
        row.Transform.LocalPosition = new Vector3(0f, 140f, 0f);
        for (int i = 0; i < result.Stars.Length; i++)
            result.Stars[i] = Sprite(row, "Star_" + (i + 1), "StarEmpty", new Vector2((i - 1) * 46f, 0f), new Vector2(40f, 40f));
        result.Figures = Label(page, LandingFiguresName, new Vector2(0f, 108f), "", 14f, new Vector2(600f, 20f));
        result.Detail = Label(page, LandingDetailName, new Vector2(0f, 88f), "", 13f, new Vector2(600f, 18f));
        result.Detail.Color = Dim;
    }

    public const string ReplayControlsName = "ReplayControls";
    public const string ReplayBarName = "ReplayBar";
    public const string ReplayNoticeName = "ReplayNotice";

    /// <summary>REPLAY and its last minute on the failed and completed pages, and the bar and buttons of a replay.</summary>
    private static void AddReplay(GameObject ui, GameObject failed, GameObject done, CollisionScript c)
    {
        var root = c.Transform.Root.GameObject;
        if (root.GetComponent<Replay.FlightRecorder>() == null) return;
        var player = root.AddComponent<Replay.ReplayPlayer>();
        player.CompletedPage = done;
        player.FailedPage = failed;
        player.Throttle = c.ScrollValue?.GameObject;
        var towers = Map.WorldMap.Airports;
        player.Towers = new Vector3[towers.Count];
        for (int i = 0; i < towers.Count; i++) player.Towers[i] = towers[i].TowerCab;
        // A replay opened at launch is watched in this scene, once.
        player.Watch = Replay.ReplayLaunch.Take();
        player.CrashEffect = MissionScenes.FireTemplate;
        Button(failed, "Replay", new Vector2(-150f, -95f), new Vector2(110f, 46f), "REPLAY", player, nameof(Replay.ReplayPlayer.OnReplayClick), fontSize: 16f, look: "GuiButton");
        Button(failed, "ReplayLast", new Vector2(150f, -95f), new Vector2(110f, 46f), "Last 60 s", player, nameof(Replay.ReplayPlayer.OnReplayLastClick), fontSize: 16f, look: "GuiButton");
        Button(done, "Replay", new Vector2(-225f, -165f), new Vector2(130f, 46f), "REPLAY", player, nameof(Replay.ReplayPlayer.OnReplayClick), fontSize: 17f, look: "GuiButton");
        Button(done, "ReplayLast", new Vector2(225f, -165f), new Vector2(130f, 46f), "Last 60 s", player, nameof(Replay.ReplayPlayer.OnReplayLastClick), fontSize: 17f, look: "GuiButton");

        var bar = Node(ui, ReplayControlsName, new Vector2(0f, 150f), ui.World);
        // The back reaches under the notice line, so it reads over sky and ground alike.
        Sprite(bar, "Back", "PanelHud", new Vector2(0f, -8f), new Vector2(700f, 76f), new Color(255, 255, 255, 200));
        var slider = Widget<UiSlider>(bar, ReplayBarName, new Vector2(0f, 12f), new Vector2(660f, 16f));
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        player.Bar = slider;
        Button(bar, "Pause", new Vector2(-270f, -14f), new Vector2(90f, 26f), "Pause", player, nameof(Replay.ReplayPlayer.OnPauseClick), fontSize: 14f, look: "GuiButton");
        Button(bar, "Slow", new Vector2(-170f, -14f), new Vector2(80f, 26f), "×0.25", player, nameof(Replay.ReplayPlayer.OnSlowClick), fontSize: 14f, look: "GuiButton");
        Button(bar, "Normal", new Vector2(-85f, -14f), new Vector2(70f, 26f), "×1", player, nameof(Replay.ReplayPlayer.OnNormalClick), fontSize: 14f, look: "GuiButton");
        Button(bar, "Fast", new Vector2(-10f, -14f), new Vector2(70f, 26f), "×4", player, nameof(Replay.ReplayPlayer.OnFastClick), fontSize: 14f, look: "GuiButton");
        Button(bar, "Camera", new Vector2(85f, -14f), new Vector2(90f, 26f), "Camera", player, nameof(Replay.ReplayPlayer.OnCameraClick), fontSize: 14f, look: "GuiButton");
        player.Clock = Label(bar, "Clock", new Vector2(190f, -14f), "0:00 ×1", 15f, new Vector2(100f, 22f));
        Button(bar, "Save", new Vector2(290f, -14f), new Vector2(80f, 26f), "SAVE", player, nameof(Replay.ReplayPlayer.OnSaveClick), fontSize: 14f, look: "GuiButton");
        player.Notice = Label(bar, ReplayNoticeName, new Vector2(0f, -37f), Replay.ReplayPlayer.KeysText, 13f, new Vector2(680f, 18f));
        player.Notice.Color = Dim;
        player.Controls = bar;
        bar.SetActive(false);
    }

    public const string SkipTutorialName = "SkipTutorial";
    public const string SkipTutorialPromptName = "Panel_SkipTutorialPage";

    /// <summary>"Skip tutorial" under Options, and the page that asks before it skips.</summary>
    private static void AddSkipTutorial(World world, GameObject ui, GameObject pause, CollisionScript c)
    {
        var prompt = Page(ui, SkipTutorialPromptName, 310, "Skip the tutorial?", new Vector2(440f, 250f), world);
        Label(prompt, "Text", new Vector2(0f, 22f), "You go back to the hangar, and TAP TO START\nflies the missions from now on.", 17f, new Vector2(420f, 50f));
        var skip = pause.AddComponent<TutorialSkip>();
        skip.Controller = c;
        skip.Prompt = prompt;
        Button(prompt, "Skip", new Vector2(-90f, -55f), new Vector2(150f, 50f), "Skip", skip, nameof(TutorialSkip.OnSkipConfirmClick), fontSize: 20f, look: "ButtonPrimary");
        Button(prompt, "Cancel", new Vector2(90f, -55f), new Vector2(150f, 50f), "Keep flying", skip, nameof(TutorialSkip.OnSkipCancelClick), fontSize: 18f, look: "GuiButton");
        Label(prompt, "Keys", new Vector2(0f, -102f), "Enter skips, Esc keeps the lesson.", 13f).Color = Dim;
        prompt.SetActive(false);
        Button(pause, SkipTutorialName, new Vector2(0f, -136f), new Vector2(260f, 40f), "Skip tutorial", skip, nameof(TutorialSkip.OnSkipTutorialClick), fontSize: 17f, look: "GuiButton");
    }

    private static GameObject Page(GameObject ui, string name, int depth, string title, Vector2 size, World world)
    {
        // Pages are roots of their own, so their buttons have short paths ("Panel_MissionCompletedPage/Next").
        var page = Blocker(null, name, depth, world).GameObject;
        Sprite(page, "Dim", "FadeDark", Vector2.Zero, FullScreen, new Color(255, 255, 255, 120));
        Sprite(page, "Card", "PageCard", Vector2.Zero, size);
        Label(page, "Title", new Vector2(0f, size.Y * 0.5f - 34f), title, 28f, new Vector2(size.X - 30f, 36f));
        return page;
    }

    private static void Reading(GameObject strip, string name, string caption, float x)
    {
        Label(strip, name, new Vector2(x, 5f), "0", 19f, new Vector2(124f, 24f));
        Label(strip, name + "Caption", new Vector2(x, -13f), caption, 11f, new Vector2(124f, 14f)).Color = Dim;
    }

    /// <summary>
    /// The approach aids: the heading under the minimap and, above the objective, the destination
    /// runway with its distance and the turn that lines up with it.
    /// </summary>
    public static ApproachReadout AddApproachAids(World world, MissionHudParts hud, GameObject aircraft, RunwayEnd landing)
    {
        var ui = hud.Root;
        // White with the text's shadow: it stands on the open view, bright sky or dark ground.
        var heading = Label(ui, "Heading", new Vector2(318f, 16f), "HDG 000", 17f, new Vector2(140f, 22f));
        var line = Node(ui, "Panel_Approach", new Vector2(-40f, -194f), world);
        Sprite(line, "Back", "PanelHud", Vector2.Zero, new Vector2(320f, 24f), new Color(255, 255, 255, 150));
        var runway = Label(line, "Runway", Vector2.Zero, "", 15f, new Vector2(310f, 22f));
        var readout = ui.AddComponent<ApproachReadout>();
        readout.Aircraft = aircraft.Transform;
        readout.HeadingLabel = heading;
        readout.RunwayLabel = runway;
        readout.Panel = line;
        readout.Threshold = landing.Threshold;
        readout.Direction = landing.Direction;
        readout.RunwayNumber = landing.Reverse ? landing.Runway.NumberB : landing.Runway.NumberA;
        readout.RunwayLength = landing.Runway.Length;
        return readout;
    }

    /// <summary>The wind line under the heading, with its arrow beside it.</summary>
    public static WindReadout AddWindReadout(World world, MissionHudParts hud, GameObject aircraft)
    {
        var ui = hud.Root;
        // Wide enough for "WIND 360° 38 kt"; the arrow at the screen's edge beside it.
        var wind = Label(ui, "Wind", new Vector2(304f, -6f), "WIND calm", 15f, new Vector2(150f, 20f));
        var arrow = Label(ui, "WindArrow", new Vector2(388f, -6f), "", 17f, new Vector2(20f, 20f));
        var readout = ui.AddComponent<WindReadout>();
        readout.Aircraft = aircraft.Transform;
        readout.WindLabel = wind;
        readout.ArrowLabel = arrow;
        return readout;
    }

    private static void Result(GameObject page, string name, string caption, float y)
    {
        Label(page, name + "Caption", new Vector2(-90f, y), caption, 19f, new Vector2(180f, 28f), UiTextAlignment.Left).Color = Dim;
        Label(page, name, new Vector2(100f, y), "0", 21f, new Vector2(180f, 28f), UiTextAlignment.Right);
    }
}

/// <summary>Shows the landing's stars and figures on the completed page once the landing has been scored.</summary>
public sealed class LandingResult : Component
{
    public const string Lit = "Star", Unlit = "StarEmpty";
    public LandingScore? Score;
    public readonly UiSprite?[] Stars = new UiSprite?[BestStars.Most];
    public UiLabel? Figures, Detail;
    private bool _shown;

    // Filled the moment the page opens, or as soon as the landing is scored if that comes later.
    protected override void OnEnable() => Fill();

    protected override void Update() => Fill();

    private void Fill()
    {
        if (_shown || Score is not { Done: true } s) return;
        _shown = true;
        for (int i = 0; i < Stars.Length; i++)
            if (Stars[i] is { } star) star.SpriteName = i < s.Stars ? Lit : Unlit;
        if (Figures != null) Figures.Text = LandingScore.FiguresLine(s.Figures);
        if (Detail != null) Detail.Text = LandingScore.DetailLine(s.Figures);
    }
}

/// <summary>Turns the minimap heading up or keeps north up as the options say, at once when they change mid-flight.</summary>
public sealed class MinimapOrientation : Component
{
    public Minimap? Map;

    protected override void OnEnable() => Apply();
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Map != null) Map.RotateWithHeading = Options.GameSettings.Store.Settings.MinimapHeadingUp;
    }
}

/// <summary>Keeps the throttle's "Thumb" sprite on the slider's value.</summary>
public sealed class SliderThumbFollow : Component
{
    public UiSlider? Slider;

    protected override void LateUpdate()
    {
        if (Slider == null) return;
        var local = Slider.ThumbPosition - Slider.ReferencePosition;
        Transform.LocalPosition = new Vector3(local, 0f);
    }
}
