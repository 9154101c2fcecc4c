namespace Nettlerun.Cloud;

/// <summary>A small dialog a stand-in service needs the game to show: what to draw, and where the answer goes.</summary>
public sealed class DialogRequest
{
    private readonly TaskCompletionSource<DialogAnswer> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal DialogRequest(DialogKind kind, string title, string message)
    {
        Kind = kind;
        Title = title;
        Message = message;
    }

    public DialogKind Kind { get; }

    public string Title { get; }

    public string Message { get; }

    public bool IsAnswered => answer.Task.IsCompleted;

    internal Task<DialogAnswer> Answer => answer.Task;

    internal bool TryAnswer(DialogAnswer value) => answer.TrySetResult(value);
}
