namespace Nettlerun.Cloud;

/// <summary>The documents of a collection or query, in the store's order (oldest first).</summary>
public sealed class QuerySnapshot
{
    internal QuerySnapshot(string collection, IReadOnlyList<DocumentSnapshot> documents)
    {
        Collection = collection;
        Documents = documents;
    }

    public string Collection { get; }

    public IReadOnlyList<DocumentSnapshot> Documents { get; }

    public int Count => Documents.Count;

    public bool IsEmpty => Documents.Count == 0;
}
