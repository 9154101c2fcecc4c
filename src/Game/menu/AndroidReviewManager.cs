using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>
/// After every third match the menu asks whether the player enjoys the game; "Yes" opens the app store's rating
/// dialog (the desktop stand-in), "No" stops asking, "Later" asks again at the next third match.
/// </summary>
public sealed class AndroidReviewManager : Behaviour
{
    public const int EveryMatches = 3;

    public MainMenuManagerUI? _mainMenuManagerUI;

    // The review service once it answered the request; cleared by a launch.
    private InAppReviewService? _playReviewInfo;

    public bool HasReviewInfo => _playReviewInfo is not null;

    protected override void Start()
    {
        _mainMenuManagerUI ??= Objects.FindObjectOfType<MainMenuManagerUI>();
        Initialize();
    }

    public void Initialize()
    {
        var review = GameCloud.Services?.Review;
        if (review is null)
        {
            Log.Info("Review Request Flow Op error: no review service");
            return;
        }
        _playReviewInfo = review;
        Log.Info("Play Review Info: ready");
        if (IsDue()) _mainMenuManagerUI?.PlayFeedbackLayoutAnim();
    }

    public static bool IsDue()
    {
        int played = DataManager.GetMatchPlayedCount();
        return played > 0 && played % EveryMatches == 0 && !DataManager.GetHasSeenFeedback();
    }

    public void OnYesBtnClick()
    {
        Answer();
        if (_playReviewInfo is not { } info) return;
        Log.Info("Launch Review");
        _playReviewInfo = null;
        _ = Launch(info);
    }

    public void OnNoBtnClick() => Answer();

    public void OnLaterBtnClick() => _mainMenuManagerUI?.PlayFeedbackLayoutBackwardsAnim();

    private void Answer()
    {
        DataManager.SetHasSeenFeedback(true);
        SaveManager.SaveData();
        _mainMenuManagerUI?.PlayFeedbackLayoutBackwardsAnim();
    }

    private static async Task Launch(InAppReviewService info)
    {
        try
        {
            await info.RequestReviewAsync();
            Log.Info("Review Finished");
        }
        catch (Exception ex) when (ex is InvalidOperationException or OperationCanceledException or CloudException)
        {
            Log.Info("Review Launch Flow Op error: " + ex.GetType().Name);
        }
    }
}
