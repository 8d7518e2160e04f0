using Quillby.Game.Hangar;
using Quillby.Game.SceneFlow;
using Quillby.Platform;
using Quillby.Platform.Scene;

namespace Quillby.Game.Missions;

/// <summary>
/// "Skip tutorial" on the tutorial flight's pause page: asks first (Enter skips, Esc keeps flying
/// the lesson), then marks the tutorial done and goes home, where the next start flies the missions.
/// Sits on the pause page, so it listens only while the game is paused.
/// </summary>
public sealed class TutorialSkip : Component
{
    public CollisionScript? Controller;
    /// <summary>The confirmation page, over the pause page.</summary>
    public GameObject? Prompt;

    // The key that opened the prompt must not answer it in the same frame.
    private long _openedFrame = -1;

    public bool Asking => Prompt != null && Prompt.ActiveSelf;

    public void OnSkipTutorialClick()
    {
        EnginePage.IsTapOn = true;
        Prompt?.SetActive(true);
        _openedFrame = World.Time.FrameCount;
    }

    public void OnSkipConfirmClick()
    {
        EnginePage.IsTapOn = true;
        Prompt?.SetActive(false);
        // Home first, while the flight still counts as the tutorial: a lesson cut short wears nothing.
        Controller?.OnHomebuttonClick();
        MainMenuScript.SkipTutorial(World);
        Log.Info("The tutorial was skipped from its pause page.");
    }

    public void OnSkipCancelClick()
    {
        EnginePage.IsTapOn = true;
        Prompt?.SetActive(false);
    }

    protected override void Update()
    {
        if (!Asking || World.Time.FrameCount == _openedFrame) return;
        var input = World.Input;
        if (input.Navigation.Activate) OnSkipConfirmClick();
        else if (input.BackPressed) OnSkipCancelClick();
    }
}
