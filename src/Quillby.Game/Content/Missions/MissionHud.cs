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

        var points = Label(ui, "Points", "", new Vector2(-105f, 176f), 18f, new Vector2(200f, 24f));
        points.Color = Warning;

        var text = Node(ui, "Panel_TextPage", new Vector2(0f, -222f), world);
        Sprite(text, "Back", "PanelHud", Vector2.Zero, new Vector2(420f, 28f), new Color(255, 255, 255, 170));
        Label(text, "Objective", objective, Vector2.Zero, 15f, new Vector2(410f, 24f));

        // The throttle, left, above the stick.
        var throttle = Widget<UiSlider>(ui, ThrottleName, new Vector2(-360f, 100f), new Vector2(34f, 190f));
        throttle.Orientation = UiOrientation.Vertical;
        throttle.BackgroundSprite = "SliderBack";
        throttle.ForegroundSprite = "SliderFill";
        throttle.ThumbSprite = null;
        throttle.ThumbSize = new Vector2(46f, 22f);
        var thumb = Sprite(throttle.GameObject, ThumbName, "SliderThumb", Vector2.Zero, new Vector2(46f, 22f));
        thumb.GameObject.AddComponent<SliderThumbFollow>().Slider = throttle;
        Label(throttle.GameObject, "Caption", "THR", new Vector2(0f, -112f), 13f).Color = Dim;

        // The minimap, right, under the camera and pause buttons.
        var mapNode = Node(ui, CollisionScript.MiniMapName, new Vector2(318f, 100f), world);
        var map = mapNode.AddComponent<Minimap>();
        map.Size = new Vector2(140f, 140f);
        map.WorldRadius = 4000f;

        // The warning near the boundary.
        var hud = Node(ui, "Panel_HUDPage", new Vector2(0f, 128f), world);
        Sprite(hud, "Back", "PanelWarning", Vector2.Zero, new Vector2(300f, 54f), new Color(255, 255, 255, 220));
        var info = Label(hud, "INFOTEXT", "Turn Back", Vector2.Zero, 28f, new Vector2(290f, 44f));
        info.Color = Warning;

        // The hint over the brake button, shown while it is.
        var hint = Node(ui, "ArrowIndicator", new Vector2(190f, -118f), world);
        Sprite(hint, "Arrow", "ArrowDown", Vector2.Zero, new Vector2(34f, 34f), Warning);
        Label(hint, "Text", "BRAKE", new Vector2(0f, 26f), 14f).Color = Warning;

        // A stall shows on screen as well as by the horn.
        var stall = Label(ui, "StallWarning", "STALL", new Vector2(0f, 70f), 28f, new Vector2(160f, 34f));
        stall.Color = new Color(255, 84, 60);
        stall.Visible = false;

        // On the take-off roll, the moment to pull.
        var pull = Label(ui, "PullHint", FlightHud.PullHintText, new Vector2(0f, 36f), 22f, new Vector2(360f, 30f));
        pull.Color = Warning;
        pull.Visible = false;

        return new MissionHudParts { Throttle = throttle, Map = map, Root = ui, Stall = stall, PullHint = pull };
    }

    /// <summary>The pages, bound to the controller, which puts them away before the first frame.</summary>
    public static void AddPages(World world, GameObject ui, CollisionScript c, bool userGuide, bool tutorial = false)
    {
        // The tutorial's page is taller: it has a way out of the lesson under Options.
        var pause = Page(ui, "Panel_MissionPausePage", 300, "Paused", new Vector2(420f, tutorial ? 400f : 340f), world);
        Button(pause, "Resume", "ButtonPrimary", "Resume", new Vector2(0f, 50f), new Vector2(260f, 54f), c, nameof(CollisionScript.OnResumebuttonClick), 22f);
        Button(pause, "Restart", "RestartButton", "Restart", new Vector2(-70f, -24f), new Vector2(120f, 50f), c, nameof(CollisionScript.OnRestartbuttonClick), 18f);
        Button(pause, "Home", "HomeButton", "Home", new Vector2(70f, -24f), new Vector2(120f, 50f), c, nameof(CollisionScript.OnHomebuttonClick), 18f);
        Options.OptionsPage.Add(world, covers: pause).AddOpenButton(pause, new Vector2(0f, -88f), new Vector2(260f, 44f), "Options", 18f);
        Label(pause, "Keys", "P or Esc pauses and resumes; the game stands still meanwhile.", new Vector2(0f, tutorial ? -178f : -138f), 14f).Color = Dim;
        if (tutorial) AddSkipTutorial(world, ui, pause, c);

        var failed = Page(ui, "Panel_MissionFailedPage", 300, "Mission failed", new Vector2(440f, 270f), world);
        Label(failed, "Text", "The aircraft crashed.", new Vector2(0f, 35f), 20f);
        Button(failed, "Restart", "ButtonPrimary", "Try again", new Vector2(0f, -30f), new Vector2(240f, 54f), c, nameof(CollisionScript.OnRestartbuttonClick), 22f);
        Button(failed, "Home", "HomeButton", "Home", new Vector2(0f, -95f), new Vector2(160f, 46f), c, nameof(CollisionScript.OnHomebuttonClick), 18f);

        var done = Page(ui, "Panel_MissionCompletedPage", 300, "Mission complete", new Vector2(620f, 450f), world);
        AddLandingResult(done, c);
        Result(done, "CoinsCollected", "Cash earned", 58f);
        Result(done, "MedalsCollected", "Medals", 26f);
        Result(done, "TotalTime", "Flight time", -6f);
        Result(done, "DistanceTravel", "Distance", -38f);
        Button(done, "Next", "ButtonPrimary", "Next mission", new Vector2(0f, -100f), new Vector2(260f, 54f), c, nameof(CollisionScript.OnNextbuttonClick), 22f);
        Button(done, "Restart", "RestartButton", "Again", new Vector2(-80f, -165f), new Vector2(140f, 46f), c, nameof(CollisionScript.OnRestartbuttonClick), 18f);
        Button(done, "Home", "HomeButton", "Home", new Vector2(80f, -165f), new Vector2(140f, 46f), c, nameof(CollisionScript.OnHomebuttonClick), 18f);

        AddReplay(ui, failed, done, c);

        var service = Page(ui, "InsufficientPromptBackGround", 320, "Service needed", new Vector2(460f, 240f), world);
        Label(service, "Text", "The engine or the fuel of this aircraft is spent.\nService it in the hangar before the next flight.", new Vector2(0f, 20f), 17f, new Vector2(420f, 60f));
        Button(service, "Close", "ButtonPrimary", "To the hangar", new Vector2(0f, -65f), new Vector2(240f, 52f), c, nameof(CollisionScript.OnInsufficientCloseButtonClick), 20f);

        if (userGuide)
        {
            var guide = Page(ui, "UserGuideToInform", 310, "From now on: stop on the box", new Vector2(520f, 320f), world);
            Label(guide, "Text", "From this mission on, land at the destination and stop\nwithin 10 m of the marked box on the runway:\nfollow the tall orange mast, then brake (B) to a stop.",
                new Vector2(0f, 50f), 17f, new Vector2(490f, 80f));
            // The box keeps the sprite the handler gives it: its button has no sprites of its own.
            var box = Sprite(guide, "DontAsk", c.DontCheckImage, new Vector2(-150f, -35f), new Vector2(30f, 30f)).GameObject;
            var toggle = box.AddComponent<UiButton>();
            toggle.Size = new Vector2(30f, 30f);
            toggle.OnClick.Bind(c, nameof(CollisionScript.OnUserGuideDontAskButtonClick));
            Label(guide, "DontAskText", "Do not show this again", new Vector2(10f, -35f), 16f, new Vector2(280f, 26f), UiTextAlignment.Left);
            _ = box;
            Button(guide, "Close", "ButtonPrimary", "Got it", new Vector2(0f, -105f), new Vector2(200f, 52f), c, nameof(CollisionScript.OnUserGuideCloseButtonClick), 22f);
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
        result.Figures = Label(page, LandingFiguresName, "", new Vector2(0f, 108f), 14f, new Vector2(600f, 20f));
        result.Detail = Label(page, LandingDetailName, "", new Vector2(0f, 88f), 13f, new Vector2(600f, 18f));
        result.Detail.Color = Dim;
    }

    public const string ReplayControlsName = "ReplayControls";
    public const string ReplayBarName = "ReplayBar";

    /// <summary>REPLAY and its last minute on the failed and completed pages, and the bar and buttons of a replay.</summary>
    private static void AddReplay(GameObject ui, GameObject failed, GameObject done, CollisionScript c)
    {
        var root = c.Transform.Root.GameObject;
        if (root.GetComponent<Replay.FlightRecorder>() == null) return;
        var player = root.AddComponent<Replay.ReplayPlayer>();
        player.CompletedPage = done;
        player.FailedPage = failed;
        Button(failed, "Replay", "GuiButton", "REPLAY", new Vector2(-150f, -95f), new Vector2(110f, 46f), player, nameof(Replay.ReplayPlayer.OnReplayClick), 16f);
        Button(failed, "ReplayLast", "GuiButton", "Last 60 s", new Vector2(150f, -95f), new Vector2(110f, 46f), player, nameof(Replay.ReplayPlayer.OnReplayLastClick), 16f);
        Button(done, "Replay", "GuiButton", "REPLAY", new Vector2(-225f, -165f), new Vector2(130f, 46f), player, nameof(Replay.ReplayPlayer.OnReplayClick), 17f);
        Button(done, "ReplayLast", "GuiButton", "Last 60 s", new Vector2(225f, -165f), new Vector2(130f, 46f), player, nameof(Replay.ReplayPlayer.OnReplayLastClick), 17f);

        var bar = Node(ui, ReplayControlsName, new Vector2(0f, 150f), ui.World);
        Sprite(bar, "Back", "PanelHud", Vector2.Zero, new Vector2(700f, 60f), new Color(255, 255, 255, 200));
        var slider = Widget<UiSlider>(bar, ReplayBarName, new Vector2(0f, 12f), new Vector2(660f, 16f));
        slider.BackgroundSprite = "SliderBack";
        slider.ForegroundSprite = "SliderFill";
        player.Bar = slider;
        Button(bar, "Pause", "GuiButton", "Pause", new Vector2(-270f, -14f), new Vector2(90f, 26f), player, nameof(Replay.ReplayPlayer.OnPauseClick), 14f);
        Button(bar, "Slow", "GuiButton", "×0.25", new Vector2(-170f, -14f), new Vector2(80f, 26f), player, nameof(Replay.ReplayPlayer.OnSlowClick), 14f);
        Button(bar, "Normal", "GuiButton", "×1", new Vector2(-85f, -14f), new Vector2(70f, 26f), player, nameof(Replay.ReplayPlayer.OnNormalClick), 14f);
        Button(bar, "Fast", "GuiButton", "×4", new Vector2(-10f, -14f), new Vector2(70f, 26f), player, nameof(Replay.ReplayPlayer.OnFastClick), 14f);
        Button(bar, "Camera", "GuiButton", "Camera", new Vector2(85f, -14f), new Vector2(90f, 26f), player, nameof(Replay.ReplayPlayer.OnCameraClick), 14f);
        player.Clock = Label(bar, "Clock", "0:00 ×1", new Vector2(190f, -14f), 15f, new Vector2(100f, 22f));
        Label(bar, "Keys", "Esc returns", new Vector2(290f, -14f), 13f, new Vector2(90f, 20f)).Color = Dim;
        player.Controls = bar;
        bar.SetActive(false);
    }

    public const string SkipTutorialName = "SkipTutorial";
    public const string SkipTutorialPromptName = "Panel_SkipTutorialPage";

    /// <summary>"Skip tutorial" under Options, and the page that asks before it skips.</summary>
    private static void AddSkipTutorial(World world, GameObject ui, GameObject pause, CollisionScript c)
    {
        var prompt = Page(ui, SkipTutorialPromptName, 310, "Skip the tutorial?", new Vector2(440f, 250f), world);
        Label(prompt, "Text", "You go back to the hangar, and TAP TO START\nflies the missions from now on.", new Vector2(0f, 22f), 17f, new Vector2(420f, 50f));
        var skip = pause.AddComponent<TutorialSkip>();
        skip.Controller = c;
        skip.Prompt = prompt;
        Button(prompt, "Skip", "ButtonPrimary", "Skip", new Vector2(-90f, -55f), new Vector2(150f, 50f), skip, nameof(TutorialSkip.OnSkipConfirmClick), 20f);
        Button(prompt, "Cancel", "GuiButton", "Keep flying", new Vector2(90f, -55f), new Vector2(150f, 50f), skip, nameof(TutorialSkip.OnSkipCancelClick), 18f);
        Label(prompt, "Keys", "Enter skips, Esc keeps the lesson.", new Vector2(0f, -102f), 13f).Color = Dim;
        prompt.SetActive(false);
        Button(pause, SkipTutorialName, "GuiButton", "Skip tutorial", new Vector2(0f, -136f), new Vector2(260f, 40f), skip, nameof(TutorialSkip.OnSkipTutorialClick), 17f);
    }

    private static GameObject Page(GameObject ui, string name, int depth, string title, Vector2 size, World world)
    {
        // Pages are roots of their own, so their buttons have short paths ("Panel_MissionCompletedPage/Next").
        var page = Blocker(null, name, depth, world).GameObject;
        Sprite(page, "Dim", "FadeDark", Vector2.Zero, FullScreen, new Color(255, 255, 255, 120));
        Sprite(page, "Card", "PageCard", Vector2.Zero, size);
        Label(page, "Title", title, new Vector2(0f, size.Y * 0.5f - 34f), 28f, new Vector2(size.X - 30f, 36f));
        return page;
    }

    private static void Reading(GameObject strip, string name, string caption, float x)
    {
        Label(strip, name, "0", new Vector2(x, 5f), 19f, new Vector2(124f, 24f));
        Label(strip, name + "Caption", caption, new Vector2(x, -13f), 11f, new Vector2(124f, 14f)).Color = Dim;
    }

    private static void Result(GameObject page, string name, string caption, float y)
    {
        Label(page, name + "Caption", caption, new Vector2(-90f, y), 19f, new Vector2(180f, 28f), UiTextAlignment.Left).Color = Dim;
        Label(page, name, "0", new Vector2(100f, y), 21f, new Vector2(180f, 28f), UiTextAlignment.Right);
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
