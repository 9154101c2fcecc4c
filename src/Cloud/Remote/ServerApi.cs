/*
 * Defines the HTTP contract between client and shared server, so that both build and read the same
 * messages. Snapshots and query results are written by hand as JSON text and read back from a
 * parsed JsonElement, so the property names in the writers and readers must match. StatusOf turns
 * an error code into a response status, and ErrorOf turns a response back into a CloudException,
 * preferring the code in the body. The nested records are the remaining request and reply bodies.
 * The class keeps no changing state of its own.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nettlerun.Cloud;

/// <summary>
/// The shared server's HTTP interface as both sides speak it: routes, headers, and the JSON of snapshots and
/// errors. Collection names, ids and fields travel in query strings or bodies, never in SQL.
/// </summary>
internal static class ServerApi
{
    public const string AdminKeyHeader = "X-Admin-Key";
    public const string CollectionParameter = "collection";
    public const string IdParameter = "id";

    /// <summary>
    /// Routes are bare paths without host or query; DocumentQuery appends the query where one is
    /// needed.
    /// </summary>
    public const string Time = "/v1/time";
    public const string Document = "/v1/document";
    public const string Collection = "/v1/collection";
    public const string Query = "/v1/query";
    public const string Commit = "/v1/commit";
    public const string Claim = "/v1/claim";
    public const string ClaimOnce = "/v1/claim-once";
    public const string GiftOnce = "/v1/gift-once";
    public const string NameTaken = "/v1/players/name-taken";
    public const string NameClaim = "/v1/players/name-claim";
    public const string UserIdTaken = "/v1/players/user-id-taken";
    public const string ListenDocument = "/v1/listen/document";
    public const string ListenCollection = "/v1/listen/collection";
    public const string AdminCheck = "/v1/admin/check";
    public const string Analytics = "/v1/analytics";
    public const string SignInAnonymous = "/v1/auth/anonymous";
    public const string SignInCredential = "/v1/auth/credential";
    public const string Refresh = "/v1/auth/refresh";
    public const string Link = "/v1/auth/link";
    public const string Profile = "/v1/auth/profile";
    public const string Me = "/v1/auth/me";
    public const string SignOut = "/v1/auth/signout";

    /// <summary>The largest request body: one document at the store's limit, with room for its envelope.</summary>
    public const long MaxBodyBytes = SqliteDocumentStore.MaxDocumentBytes + 64 * 1024;

    /// <summary>
    /// Web defaults give camel-case names and case-insensitive reading, and enums travel as names
    /// rather than numbers. The relaxed encoder leaves characters such as "é" unescaped. Both
    /// directions need these options, or names and enum values stop matching.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Escapes the collection and id, so "a&amp;b" travels as "a%26b" and cannot split the query.
    /// The path goes in unescaped and should be a route constant. A null id drops the parameter,
    /// while an empty one is still sent.
    /// </summary>
    public static string DocumentQuery(string path, string collection, string? id = null) =>
        path + "?" + CollectionParameter + "=" + Uri.EscapeDataString(collection)
        + (id is null ? "" : "&" + IdParameter + "=" + Uri.EscapeDataString(id));

    /// <summary>A snapshot as the wire carries it; the stored text goes in as it is, unparsed.</summary>
    public static void WriteSnapshot(StringBuilder text, DocumentSnapshot snapshot)
    {
        // Id "p1" at version 3 without data gives {"id":"p1","version":3,"data":null}. The id is
        // serialized to get its quotes and escapes; the stored text is spliced in unchecked, so it
        // must already be valid JSON.
        text.Append("{\"id\":").Append(JsonSerializer.Serialize(snapshot.Id, Json))
            .Append(",\"version\":").Append(snapshot.Version)
            .Append(",\"data\":").Append(snapshot.Json ?? "null").Append('}');
    }

    public static string SnapshotText(DocumentSnapshot snapshot)
    {
        // The extra 64 characters leave room for the envelope; this is only a starting capacity,
        // and the builder grows when an id is longer.
        var text = new StringBuilder((snapshot.Json?.Length ?? 0) + 64);
        WriteSnapshot(text, snapshot);
        return text.ToString();
    }

    /// <summary>
    /// Writes a comma before each snapshot but the first, so an empty result gives
    /// {"documents":[]}.
    /// </summary>
    public static string QueryText(QuerySnapshot snapshot)
    {
        var text = new StringBuilder(256);
        text.Append("{\"documents\":[");
        for (var i = 0; i < snapshot.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            WriteSnapshot(text, snapshot.Documents[i]);
        }
        return text.Append("]}").ToString();
    }

    /// <summary>
    /// The collection is not part of the wire format, so the caller passes the one it asked for. A
    /// missing property throws KeyNotFoundException from GetProperty, whereas a null id throws
    /// JsonException.
    /// </summary>
    public static DocumentSnapshot ReadSnapshot(string collection, JsonElement element)
    {
        var id = element.GetProperty("id").GetString() ?? throw new JsonException("A snapshot without an id.");
        var data = element.GetProperty("data");
        // Anything but an object, normally the null that WriteSnapshot emits, becomes null text.
        // GetRawText keeps an object's text exactly as it was received.
        var json = data.ValueKind == JsonValueKind.Object ? data.GetRawText() : null;
        return new DocumentSnapshot(collection, id, json, element.GetProperty("version").GetInt64());
    }

    /// <summary>
    /// Keeps the order in which the server listed the documents, and one malformed entry fails the
    /// whole read.
    /// </summary>
    public static QuerySnapshot ReadQuery(string collection, JsonElement element)
    {
        var documents = new List<DocumentSnapshot>();
        foreach (var item in element.GetProperty("documents").EnumerateArray())
        {
            documents.Add(ReadSnapshot(collection, item));
        }
        return new QuerySnapshot(collection, documents);
    }

    /// <summary>
    /// Codes without an arm, Unknown and DataCorrupt, both become 500. The status alone cannot tell
    /// them apart, so the exact code has to travel in the body.
    /// </summary>
    public static HttpStatusCode StatusOf(CloudErrorCode code) => code switch
    {
        CloudErrorCode.InvalidArgument => HttpStatusCode.BadRequest,
        CloudErrorCode.Unauthenticated => HttpStatusCode.Unauthorized,
        CloudErrorCode.PermissionDenied => HttpStatusCode.Forbidden,
        CloudErrorCode.NotFound => HttpStatusCode.NotFound,
        CloudErrorCode.Aborted => HttpStatusCode.Conflict,
        CloudErrorCode.FailedPrecondition => HttpStatusCode.PreconditionFailed,
        CloudErrorCode.Unavailable => HttpStatusCode.ServiceUnavailable,
        _ => HttpStatusCode.InternalServerError,
    };

    /// <summary>The error a response stands for: the code its body names, else one read from its status.</summary>
    public static CloudException ErrorOf(HttpStatusCode status, string? body)
    {
        // A body that is empty, is not JSON or names no known code, such as an HTML page from a
        // proxy, falls through to the status below.
        if (!string.IsNullOrEmpty(body))
        {
            try
            {
                var error = JsonSerializer.Deserialize<ErrorReply>(body, Json);
                // The name must match in case: "NotFound" parses, "notfound" does not.
                if (error is not null && Enum.TryParse<CloudErrorCode>(error.Code, out var code))
                {
                    var message = error.Message ?? code.ToString();
                    // A refused sign-in carries its reason inside, for the sign-in service to raise.
                    return new CloudException(code, message, error.Reason is { } reason ? new AuthException(reason, message) : null);
                }
            }
            catch (JsonException)
            {
            }
        }
        // Not the inverse of StatusOf: a 404 without a usable body becomes Unavailable, not
        // NotFound, since only a body can say that a document is missing.
        return status switch
        {
            HttpStatusCode.RequestEntityTooLarge => new CloudException(CloudErrorCode.InvalidArgument, "The request is larger than the server takes."),
            HttpStatusCode.TooManyRequests => new CloudException(CloudErrorCode.Unavailable, "Too many requests; try again in a moment."),
            HttpStatusCode.Unauthorized => new CloudException(CloudErrorCode.Unauthenticated, "The server refused the sign-in token."),
            HttpStatusCode.Forbidden => new CloudException(CloudErrorCode.PermissionDenied, "Permission denied."),
            _ => new CloudException(CloudErrorCode.Unavailable, "The server answered " + (int)status + "."),
        };
    }

    /// <summary>
    /// Code is text rather than the enum, so an unknown name fails the TryParse in ErrorOf instead
    /// of failing deserialization.
    /// </summary>
    public sealed record ErrorReply(string Code, string? Message, AuthFailure? Reason = null);

    /// <summary>
    /// Value stays a JsonElement, so a field of any JSON type can be carried without declaring it.
    /// </summary>
    public sealed record FieldValue(string Field, JsonElement Value);

    public sealed record TextValue(string Value);

    public sealed record Answer(bool Value);

    public sealed record VersionReply(long Version);

    public sealed record IdReply(string Id);

    public sealed record TimeReply(DateTime Utc);

    /// <summary>
    /// A reply that omits AlreadyClaimed reads as false.
    /// </summary>
    public sealed record ClaimReply(bool Granted, long ClaimsLeft, bool AlreadyClaimed = false);

    public sealed record CommitRead(string Collection, string Id, long Version);

    public sealed record CommitWrite(PendingWriteKind Kind, string Collection, string Id, JsonElement? Data, Dictionary<string, JsonElement>? Fields);

    public sealed record CommitRequest(List<CommitRead> Reads, List<CommitWrite> Writes);

    /// <summary>
    /// RefreshToken may be null, so a reader must handle a session that brings none.
    /// </summary>
    public sealed record SessionReply(string AccessToken, string? RefreshToken, AuthUser User);

    public sealed record RefreshRequest(string AccountId, string RefreshToken);

    public sealed record ProfileRequest(string DisplayName);

    /// <summary>
    /// ServerAnalytics turns each parameter into culture-invariant text first, so a number such as
    /// 1.5 arrives as "1.5" on any system.
    /// </summary>
    public sealed record AnalyticsEvent(string Name, Dictionary<string, string>? Parameters);
}
