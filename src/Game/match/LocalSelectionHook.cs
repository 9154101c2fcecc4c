namespace Nettlerun.Game.Match;

/// <summary>
/// The one place the local select writes its result. The persistent game state takes this over when it keeps
/// the stored characters and player ids itself; until then the lists live here for the match set-up to read.
/// </summary>
public static class LocalSelectionHook
{
    private static ILocalSelectionStore store = new LocalSelectionList();

    public static ILocalSelectionStore Store
    {
        get => store;
        set => store = value ?? new LocalSelectionList();
    }
}
