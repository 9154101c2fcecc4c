/*
 * Carries one queued write: Data for Set, Fields for Update, neither for Delete.
 */
using System.Text.Json.Nodes;

namespace Nettlerun.Cloud;

internal sealed record PendingWrite(
    PendingWriteKind Kind,
    string Collection,
    string Id,
    JsonObject? Data,
    IReadOnlyDictionary<string, JsonNode?>? Fields);
