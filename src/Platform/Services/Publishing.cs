using BattleSim.Platform.UI;

namespace BattleSim.Platform.Services;

/// <summary>
/// The publishing layer's services besides analytics and advertising. On the desktop rate-app is a small in-game notice,
/// the host's exit quits the window cleanly and the publisher's loading panel does not exist.
/// </summary>
public static class Publishing
{
    public const string AdvertNotice = "Advertisement space: no adverts in the desktop edition.";
    public const string RateNotice = "Thanks! Rating the game is not available in the desktop edition.";

    public static IRateApp RateApp { get; set; } = new NoticeRateApp();

    public static IHostActivity Host { get; set; } = new QuitHost();

    /// <summary>Whether the publisher's loading panel shows; the battle scene hides it as it starts.</summary>
    public static bool LoadingPanelVisible { get; private set; }

    public static void SetLoadingPanel(bool visible) => LoadingPanelVisible = visible;

    private sealed class NoticeRateApp : IRateApp
    {
        public void ShowReviewPrompt() => Notice.Show(RateNotice);
    }

    private sealed class QuitHost : IHostActivity
    {
        public void Exit() => Application.Quit();
    }
}
