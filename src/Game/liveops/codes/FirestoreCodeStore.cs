/*
 * Looks codes up through the cloud client and keeps each document found, because the later claim
 * needs the document and not just its data. Find must therefore succeed on this instance before
 * Claim is called for the same code.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.LiveOps;

/// <summary>Codes through the cloud client: the lookup by exact text and the once-per-account claim.</summary>
public sealed class FirestoreCodeStore : ICodeStore
{
    /// <summary>
    /// Compared ordinally, so "ABC" and "abc" are separate entries; a repeated lookup replaces the
    /// older document.
    /// </summary>
    private readonly Dictionary<string, DocumentSnapshot> documents = new(StringComparer.Ordinal);

    public void Find(string code, Action<bool, FirestoreRedemptionCodeServerData> onFound, Action<string> onError)
        => VTFirebaseFirestore.Instance.GetRedemptionCodeData(code, (found, document) =>
        {
            if (!found || document?.Json is not { } json)
            {
                onFound(false, default);
                return;
            }
            // Only the parsing sits in the try: an unreadable record goes to onError instead of
            // passing for an unknown code, and an exception from onFound is not mistaken for one.
            FirestoreRedemptionCodeServerData data;
            try
            {
                data = CloudJson.Deserialize<FirestoreRedemptionCodeServerData>(json);
            }
            catch (Newtonsoft.Json.JsonException ex)
            {
                onError("the code's record does not read: " + ex.Message);
                return;
            }
            documents[data.Code ?? code] = document;
            onFound(true, data);
        }, onError);

    public void Claim(FirestoreRedemptionCodeServerData code, Action<ClaimOutcome> onClaimed, Action<string> onError)
    {
        if (code.Code is null || !documents.TryGetValue(code.Code, out var document))
        {
            onError("the code was not looked up first");
            return;
        }
        VTFirebaseFirestore.Instance.ClaimUniqueCodeOnce(document, onClaimed, onError);
    }
}
