namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>A stored moment read once per text, as the offers refresh every physics step.</summary>
public sealed class CachedMoment(string what)
{
    private string? text;
    private DateTime? moment;

    /// <summary>The moment of the text; none when there is no text or it does not read.</summary>
    public DateTime? Read(string? stored)
    {
        if (ReferenceEquals(stored, text)) return moment;
        text = stored;
        moment = StoredMoment.TryRead(stored, what, out var read) ? read : null;
        return moment;
    }
}
