/*
 * Eases a bar towards its mark and shares the progress through MainController.LoadingTime, the
 * value loadingTestContinue fills to the end.
 */
using Quillby.Game.Progress;
using Quillby.Platform.Scene;
using Quillby.Platform.Ui;

namespace Quillby.Game.SceneFlow;

/// <summary>A scene's stand-alone loading bar: it creeps towards a random mark and never completes.</summary>
public sealed class loadingTest : Component
{
    public UiSprite? loading;
    public float loading_complete;
    public float load;

    protected override void Start()
    {
        loading = World.Scenes.Find("LoadingBarBlue")?.GetComponent<UiSprite>();
        loading_complete = World.Random.Range(0.5f, 0.8f);
    }

    protected override void Update()
    {
        // Closes a share of the remaining gap: from 0 to a 0.6 mark, a 0.5 s frame adds 0.06. The
        // cap stops long frames overshooting.
        load += (loading_complete - load) * MathF.Min(1f, 0.2f * World.Time.DeltaTime);
        if (loading != null) loading.FillAmount = load;
        MainController.LoadingTime = load;
    }
}
