/*
 * Refuses malformed collection names, field names and document ids by throwing an InvalidArgument
 * error. Collection and field names share the strict IsWord test, while ids follow looser rules of
 * their own.
 */
namespace Nettlerun.Cloud;

/// <summary>Checks names that come from callers before they reach SQL or a JSON path.</summary>
internal static class DocumentNames
{
    public const int MaxIdLength = 128;

    public static void CheckCollection(string? collection)
    {
        if (!IsWord(collection, 64))
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "Invalid collection name.");
        }
    }

    public static void CheckField(string? field)
    {
        if (!IsWord(field, 64))
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "Invalid field name.");
        }
    }

    public static void CheckId(string? id)
    {
        // Ids may hold spaces, inner dots or non-ASCII letters; the bare dot names and the slash
        // are barred because they have a meaning in paths.
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id == "." || id == "..")
        {
            throw new CloudException(CloudErrorCode.InvalidArgument, "Invalid document id.");
        }
        foreach (var c in id)
        {
            if (c == '/' || char.IsControl(c))
            {
                throw new CloudException(CloudErrorCode.InvalidArgument, "Invalid document id.");
            }
        }
    }

    private static bool IsWord(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text) || text.Length > maxLength)
        {
            return false;
        }
        foreach (var c in text)
        {
            // A name that passes cannot contain quotes, dots or spaces: SHOP_ITEM is accepted,
            // SHOP-ITEM is not.
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_'))
            {
                return false;
            }
        }
        return true;
    }
}
