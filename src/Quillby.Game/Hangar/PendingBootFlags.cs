// Stand-ins for the scene-flow and exit-prompt flags the hangar raises, until the boot branch lands.
// Delete this file when merging that branch: it defines the real classes under these names.
namespace Quillby.Game.SceneFlow
{
    public static class EnginePage
    {
        public static bool IsTapOn;
        public static bool isHideSplashView;
        public static bool isTimeToResetPlaneValues;
        public static bool isTimeToActivatePlaneValues;
        public static bool isShowLoadingPage;
        public static bool isTimeToResetValues;
        public static int fadeDirection;

        public static void BeginFade(int direction)
        {
            fadeDirection = direction;
            isTimeToResetValues = true;
            isShowLoadingPage = true;
        }

        public static void ResetStatics()
        {
            IsTapOn = isHideSplashView = isTimeToResetPlaneValues = isTimeToActivatePlaneValues = false;
            isShowLoadingPage = isTimeToResetValues = false;
            fadeDirection = 0;
        }
    }
}

namespace Quillby.Game.Engagement
{
    public static class tarnwell_engine
    {
        public static bool is_show_prompt;
        public static bool is_active_menu;

        public static void ResetStatics() => is_show_prompt = is_active_menu = false;
    }
}
