namespace Nettlerun.Cloud;

/// <summary>What the player answered: accepted or not, the text typed (an e-mail) and a rating (1-5).</summary>
public readonly record struct DialogAnswer(bool Accepted, string? Text = null, int Rating = 0)
{
    public static readonly DialogAnswer Cancelled = new(false);
}
