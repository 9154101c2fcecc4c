namespace Nettlerun.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (persistent objects stay) before building the new one.</summary>
    Single,
    /// <summary>Builds the scene beside those already loaded.</summary>
    Additive,
}
