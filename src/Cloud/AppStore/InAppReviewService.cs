namespace Nettlerun.Cloud;

/// <summary>Stand-in for the in-app review: the small "rate" dialog; answers 1 to 5, or 0 when dismissed.</summary>
public sealed class InAppReviewService
{
    private readonly IReviewDialog dialog;

    public InAppReviewService(IReviewDialog dialog)
    {
        this.dialog = dialog;
    }

    public int? LastRating { get; private set; }

    public async Task<int> RequestReviewAsync()
    {
        var rating = await dialog.AskForRatingAsync().ConfigureAwait(false);
        LastRating = rating;
        return rating;
    }
}
