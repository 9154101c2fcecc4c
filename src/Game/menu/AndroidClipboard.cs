using Nettlerun.Engine;

namespace Nettlerun.Game.Menu;

/// <summary>The system clipboard, with the short in-game notice that confirms a copy.</summary>
public static class AndroidClipboard
{
    public const string CopiedText = "User ID copied to clipboard";

    public static void SetText(string text)
    {
        Application.Clipboard.SetText(text);
        ShowAndroidToastMsg();
    }

    public static string GetText() => Application.Clipboard.GetText();

    /// <summary>The notice says the same whatever was copied.</summary>
    public static void ShowAndroidToastMsg() => MenuToast.Show(CopiedText);
}
