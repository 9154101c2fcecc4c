namespace Nettlerun.Cloud;

/// <summary>The small "rate" dialog: a rating from 1 to 5, or 0 when dismissed.</summary>
public interface IReviewDialog
{
    Task<int> AskForRatingAsync();
}
