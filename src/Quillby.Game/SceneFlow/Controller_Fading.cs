using Quillby.Platform.Gui;
using Quillby.Platform.Scene;

namespace Quillby.Game.SceneFlow;

/// <summary>
/// A full-screen fade drawn in the immediate-mode GUI, with an eight-frame loading icon in the
/// bottom-right corner. Opaque from its creation until the next scene has loaded, then it fades out.
/// It runs in real time: a fade that froze with the game (the paused first run waits for the privacy
/// page) would hide the very page the player has to read.
/// </summary>
public sealed class Controller_Fading : Component
{
    public string fadingTexture = "FadeDark";
    public string load_1 = "LoadingIcon_1";
    public string load_2 = "LoadingIcon_2";
    public string load_3 = "LoadingIcon_3";
    public string load_4 = "LoadingIcon_4";
    public string load_5 = "LoadingIcon_5";
    public string load_6 = "LoadingIcon_6";
    public string load_7 = "LoadingIcon_7";
    public string load_8 = "LoadingIcon_8";

    public static float fadespeed;
    public static int fadeDirection;

    public int drawDepth = -1000;
    public float alpha = 1f;
    public float xPos_Delta;
    public float yPos_Delta;
    public float loading_WidthPer;
    public float loading_HeightPer;
    public float xPos, yPos, loading_Width, loading_Height;
    public int counter = 1;
    public float time;
    public float loadAnim_time;

    static Controller_Fading() => ResetStatics();

    public static void ResetStatics()
    {
        fadespeed = 0.6f;
        fadeDirection = 0;
    }

    /// <summary>Sets the fade's direction (+1 in, −1 out) and returns its speed.</summary>
    public static float BeginFade(int direction)
    {
        fadeDirection = direction;
        return fadespeed;
    }

    protected override void Awake()
    {
        BeginFade(1);
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnSceneLoaded(Platform.Scene.Scene scene) => BeginFade(-1);

    protected override void Update()
    {
        float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        xPos = xPos_Delta + (w - loading_WidthPer * w / 100f);
        yPos = yPos_Delta + (h - loading_HeightPer * h / 100f);
        loading_Width = loading_Height = loading_WidthPer * w / 100f;
        time += World.Time.UnscaledDeltaTime;
        if (time > loadAnim_time)
        {
            counter += 1;
            time = 0f;
        }
    }

    protected override void OnGui()
    {
        alpha = Math.Clamp(alpha + fadespeed * fadeDirection * World.Time.UnscaledDeltaTime, 0f, 1f);
        if (alpha <= 0f)
        {
            if (counter > 8) counter = 1;
            return;
        }
        Gui.Color = Gui.Color.WithAlpha(alpha);
        Gui.Depth = drawDepth;
        Gui.DrawTexture(new GuiRect(0f, 0f, GuiSystem.ReferenceWidth, GuiSystem.ReferenceHeight), fadingTexture);
        Gui.DrawTexture(IconRect, Frame(counter));
        if (counter > 8) counter = 1;
    }

    /// <summary>The icon's square (in pixels) as a rectangle of the GUI's 800 × 480 reference.</summary>
    public GuiRect IconRect
    {
        get
        {
            float sx = GuiSystem.ReferenceWidth / Math.Max(1, World.Input.ScreenWidth);
            float sy = GuiSystem.ReferenceHeight / Math.Max(1, World.Input.ScreenHeight);
            return new GuiRect(xPos * sx, yPos * sy, loading_Width * sx, loading_Height * sy);
        }
    }

    /// <summary>The sprite of an icon frame; any number outside 1..8 shows the first.</summary>
    public string Frame(int n) => n switch
    {
        2 => load_2, 3 => load_3, 4 => load_4, 5 => load_5, 6 => load_6, 7 => load_7, 8 => load_8,
        _ => load_1,
    };
}
