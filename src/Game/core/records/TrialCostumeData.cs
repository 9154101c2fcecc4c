/*
 * Pairs a costume id with the end of its loan; nothing here checks expiry.
 */
namespace Nettlerun.Game.Core;

/// <summary>A costume lent until a UTC moment.</summary>
public sealed class TrialCostumeData
{
    public TrialCostumeData() { }

    public TrialCostumeData(string? costumeId, DateTime endTrialTimestamp)
    {
        CostumeId = costumeId;
        EndTrialTimestamp = endTrialTimestamp;
    }

    public string? CostumeId { get; set; }

    /// <summary>
    /// Left unset it is DateTime.MinValue, which compares as long past.
    /// </summary>
    public DateTime EndTrialTimestamp { get; set; }
}
