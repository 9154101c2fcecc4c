/*
 * Carries one message from InjectMessage to PushMessagingService's MessageReceived subscribers.
 */
namespace Nettlerun.Cloud;

public sealed record PushMessage(string From, string? Title, string? Body, IReadOnlyDictionary<string, string> Data);
