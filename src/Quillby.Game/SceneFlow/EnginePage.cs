using System.Collections;
using Quillby.Game.Progress;
using Quillby.Platform.Audio;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.SceneFlow;

/// <summary>
/// The boot object. Created in "Engine", it survives every scene change and owns the splash view,
/// the privacy-policy page and the loading page shown over every scene change; it also plays the
/// tap sound of every button in the game.
/// </summary>
public sealed class EnginePage : Component
{
    public const string PrivacyKey = "PrivacyPolicyAccepted";

    /// <summary>The loading page's progress slider ("Slider").</summary>
    public GameObject? loading;
    public float load = 0.1f;
    /// <summary>Rate with which <see cref="load"/> approaches 1, per second.</summary>
    public float time = 0.5f;
    public GameObject? LoadingPage;
    public float alpha = 1f;
    public GameObject? Panel_SplashPage;
    public GameObject? GamePlayLoadingPage;
    public GameObject? LoadingPagePanel;
    /// <summary>The boot scene's camera object with its audio listener and source.</summary>
    public GameObject? CameraUi;
    public AudioClip? TapSound;
    public GameObject? PlaneObject;
    public GameObject? PlaneNameObject;
    public GameObject? CharactrObject;
    public bool isSplashHided;
    public GameObject? PrivacyPolicy;

    // ---- shared flags ----
    public static int fadeDirection;
    public static float fadespeed;
    public static bool isShowLoadingPage;
    public static bool isTimeToResetValues;
    public static bool isTimeToResetPlaneValues;
    public static bool isTimeToActivatePlaneValues;
    public static bool IsTapOn;
    public static bool isHideSplashView;

    private UiSlider? _slider;
    private UiWidget? _loadingPanel;
    private UiWidget? _splashPanel;
    private AudioSource? _tapSource;

    static EnginePage() => ResetStatics();

    public static void ResetStatics()
    {
        fadeDirection = 0;
        fadespeed = 1f;
        isShowLoadingPage = false;
        isTimeToResetValues = false;
        isTimeToResetPlaneValues = false;
        isTimeToActivatePlaneValues = false;
        IsTapOn = false;
        isHideSplashView = false;
    }

    /// <summary>Shows the loading page over a scene change; callers pass 1 just before they load.</summary>
    public static void BeginFade(int direction)
    {
        fadeDirection = direction;
        isTimeToResetValues = true;
        isShowLoadingPage = true;
    }

    /// <summary>The loading page is up, a scene change is under way.</summary>
    public bool IsLoadingPageShown => LoadingPage != null && LoadingPage.ActiveSelf && isShowLoadingPage;
    /// <summary>The privacy page is up and waits for the player.</summary>
    public bool IsPrivacyPageShown => PrivacyPolicy != null && PrivacyPolicy.ActiveSelf;
    private bool PrivacyAccepted => World.Store.HasKey(PrivacyKey);

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        MainController.FirstSplashLoaded = true;
        fadespeed = 10f;

        var scenes = World.Scenes;
        Panel_SplashPage = scenes.Find("Panel_SplashPage");
        LoadingPage = scenes.Find("LoadingPage");
        LoadingPagePanel = scenes.Find("LoadingPagePanel");
        _splashPanel = Panel_SplashPage?.GetComponent<UiWidget>();
        _loadingPanel = LoadingPage?.GetComponent<UiWidget>();
        if (_loadingPanel != null) _loadingPanel.Alpha = alpha;
        loading = scenes.Find("Slider");
        _slider = loading?.GetComponent<UiSlider>();
        GamePlayLoadingPage = scenes.Find("GamePlayLoadingPage");
        GamePlayLoadingPage?.SetActive(false);

        time = 0.5f;
        fadeDirection = 1;
        isShowLoadingPage = false;
        LoadingPagePanel?.SetActive(false);

        scenes.LoadScene(SceneNames.SplashPage);

        SetTween<TweenPosition>(PlaneObject, false);
        SetTween<TweenAlpha>(PlaneNameObject, false);
        SetTween<TweenPosition>(CharactrObject, false);

        _tapSource = GetComponent<AudioSource>();
    }

    protected override void OnSceneLoaded(Platform.Scene.Scene scene)
    {
        if (scene.Name != SceneNames.SplashPage)
        {
            time = 2f;
            fadeDirection = -1;
        }
        bool menu = scene.Name is SceneNames.MainMenu or SceneNames.Engine or SceneNames.SplashPage;
        if (CameraUi != null)
        {
            var listener = CameraUi.GetComponent<AudioListener>();
            var source = CameraUi.GetComponent<AudioSource>();
            if (listener != null) listener.Enabled = menu;
            if (source != null) source.Enabled = menu;
        }
        // The hangar drops the splash itself when it first starts; a scene opened straight after
        // the splash (a flight chosen at launch) has no hangar to do it.
        if (MainController.FirstSplashLoaded && scene.Name is not (SceneNames.Engine or SceneNames.SplashPage or SceneNames.MainMenu))
            NativeSplash.Release();
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        StartSplashAnimation();
        // Enter (or a pad's A) accepts the privacy page as its button does.
        if (IsPrivacyPageShown && !PrivacyAccepted && World.Input.Navigation.Activate) privacy_ok();
        PlayTapSound();
        FadeSplash(dt);
        RunLoadingPage(dt);
        if (isTimeToResetValues)
        {
            // A scene change asked for the loading page.
            isTimeToResetValues = false;
            ResetValues();
        }
        if (isTimeToActivatePlaneValues)
        {
            // A flight started from the briefing shows its own loading art.
            isTimeToActivatePlaneValues = false;
            GamePlayLoadingPage?.SetActive(true);
        }
    }

    /// <summary>The splash's aircraft moves off once the hangar is ready; a first run stops on the privacy page.</summary>
    private void StartSplashAnimation()
    {
        if (!isHideSplashView || isSplashHided) return;
        isSplashHided = true;
        SetTween<TweenPosition>(PlaneObject, true);
        if (PrivacyAccepted) return;
        World.Time.TimeScale = 0f;
        PrivacyPolicy?.SetActive(true);
        Platform.Log.Info("Privacy page shown.");
    }

    /// <summary>Every button raises the tap flag; the boot object plays one click for it.</summary>
    private void PlayTapSound()
    {
        if (!IsTapOn) return;
        IsTapOn = false;
        if (_tapSource != null && TapSound != null) _tapSource.PlayOneShot(TapSound);
    }

    /// <summary>The splash fades out only once the privacy page has been accepted.</summary>
    private void FadeSplash(float dt)
    {
        if (!MainController.FirstSplashLoaded || fadeDirection != -1 || load <= 0.95f || !PrivacyAccepted) return;
        alpha = Math.Clamp(alpha + fadespeed * fadeDirection * dt, 0f, 1f);
        if (_splashPanel != null) _splashPanel.Alpha = alpha;
        if (alpha < 0.01f) FinishSplash();
    }

    /// <summary>The loading page's bar creeps toward full, and the page fades once the scene is in.</summary>
    private void RunLoadingPage(float dt)
    {
        if (!isShowLoadingPage) return;
        if (fadeDirection == -1 && load > 0.95f)
        {
            alpha = Math.Clamp(alpha - fadespeed * dt, 0f, 1f);
            if (_loadingPanel != null) _loadingPanel.Alpha = alpha;
            if (alpha < 0.01f) FinishLoadingPage();
        }
        load += (1f - load) * MathF.Min(1f, time * dt);
        if (_slider != null) _slider.Value = load;
    }

    private void FinishSplash()
    {
        isShowLoadingPage = false;
        MainController.FirstSplashLoaded = false;
        Panel_SplashPage?.SetActive(false);
        LoadingPage?.SetActive(false);
        alpha = 1f;
        load = 0.1f;
        time = 0.5f;
        fadeDirection = 1;
        fadespeed = 1f;
        MainController.LoadingTime = 1f;
        World.Time.TimeScale = 1f;
    }

    private void FinishLoadingPage()
    {
        isShowLoadingPage = false;
        LoadingPage?.SetActive(false);
        alpha = 1f;
        load = 0.1f;
        time = 0.5f;
        fadeDirection = 1;
        if (_loadingPanel != null) _loadingPanel.Alpha = 1f;
        MainController.LoadingTime = 1f;
    }

    /// <summary>Puts the loading page up for a scene change.</summary>
    public void ResetValues()
    {
        LoadingPage?.SetActive(true);
        LoadingPagePanel?.SetActive(true);
        GamePlayLoadingPage?.SetActive(false);
        // The privacy page stays until it is accepted: hiding it here would leave the game paused
        // with nothing on screen to unpause it.
        if (PrivacyAccepted) PrivacyPolicy?.SetActive(false);
    }

    /// <summary>The privacy page's accept button.</summary>
    public void privacy_ok()
    {
        IsTapOn = true;
        World.Time.TimeScale = 1f;
        World.Store.SetInt(PrivacyKey, 1);
        PrivacyPolicy?.SetActive(false);
        Platform.Log.Info("Privacy page accepted.");
    }

    /// <summary>The splash animation's first event: the character slides in.</summary>
    public void CharacterComs() => SetTween<TweenPosition>(CharactrObject, true);

    /// <summary>The splash animation's second event: the game's name fades in.</summary>
    public void IconComes() => SetTween<TweenAlpha>(PlaneNameObject, true);

    /// <summary>The splash animation has played: the splash may go two seconds later.</summary>
    public void SplashLoaded() => StartCoroutine(nameof(WaitForwTwo), WaitForwTwo());

    private IEnumerator WaitForwTwo()
    {
        yield return new WaitForSeconds(2f);
        load = 0.98f;
    }

    private static void SetTween<T>(GameObject? go, bool on) where T : Tweener
    {
        var tween = go?.GetComponent<T>();
        if (tween == null) return;
        if (on) tween.PlayForward(); else tween.Enabled = false;
    }
}
