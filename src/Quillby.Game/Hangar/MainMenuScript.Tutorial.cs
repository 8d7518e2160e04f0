using Quillby.Game.Missions;
using Quillby.Game.Progress;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Hangar;

// Skipping the tutorial from the briefing: asked first, then stored as a finished tutorial would be.
public partial class MainMenuScript
{
    public const string SkipTutorialButtonName = "SkipTutorialButton";
    public const string SkipTutorialPromptName = "SkipTutorialPrompt";
    public const string SkipTutorialConfirmName = "SkipTutorialConfirmButton";
    public const string SkipTutorialText = "TAP TO START will fly the missions from now on;\nthe first flight's lesson will not come back.";

    private GameObject? _skipTutorialButton, _skipTutorialPrompt;

    private void FindTutorialSkip()
    {
        _skipTutorialButton = Obj(SkipTutorialButtonName);
        _skipTutorialPrompt = Obj(SkipTutorialPromptName);
    }

    /// <summary>The skip button shows on the briefing only while the tutorial is still to fly.</summary>
    private void RefreshTutorialSkip() => SetActive(_skipTutorialButton, MainController.TutorialValue == 0);

    public void OnSkipTutorialClick()
    {
        Tap();
        if (MainController.TutorialValue != 0) return;
        SetActive(_skipTutorialPrompt, true);
    }

    public void OnSkipTutorialConfirmClick()
    {
        Tap();
        SetActive(_skipTutorialPrompt, false);
        SkipTutorial(World);
        Log.Info("The tutorial was skipped from the briefing.");
        RefreshTutorialSkip();
    }

    public void OnSkipTutorialCancelClick()
    {
        Tap();
        SetActive(_skipTutorialPrompt, false);
    }

    /// <summary>Marks the tutorial done, in the record and the store, as finishing it does.</summary>
    public static void SkipTutorial(World world)
    {
        MainController.TutorialValue = 1;
        if (world.HasStore) world.Store.SetInt(CollisionScript.TutorialValueKey, 1);
    }
}
