using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// One save of the whole player record that reports whether the store committed it. A commit counts only when no
/// later write waits behind it (a merged write may carry this change); a failed or impossible write reports false
/// and the record stays in memory for the next save.
/// </summary>
public sealed class ShopSave
{
    private readonly Action<bool> onDone;
    private bool done;

    private ShopSave(Action<bool> onDone) => this.onDone = onDone;

    public static void Commit(Action<bool> onDone)
    {
        var save = new ShopSave(onDone);
        SaveManager.SaveGameSuccess += save.OnSuccess;
        SaveManager.SaveGameFailure += save.OnFailure;
        SaveManager.SaveData();
    }

    private void OnSuccess()
    {
        if (SaveManager.HasUnsavedWork) return;
        Finish(true);
    }

    private void OnFailure(string reason) => Finish(false);

    private void Finish(bool committed)
    {
        if (done) return;
        done = true;
        SaveManager.SaveGameSuccess -= OnSuccess;
        SaveManager.SaveGameFailure -= OnFailure;
        onDone(committed);
    }
}
