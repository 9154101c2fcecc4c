using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>A character choice in a select screen: stores its character in the game manager and goes on.</summary>
public class CharacterSelector : Behaviour
{
    /// <summary>The scene loaded after the choice.</summary>
    public string DestinationSceneName = string.Empty;

    /// <summary>The character template this choice stands for.</summary>
    public Character? CharacterPrefab;

    public virtual void StoreCharacterSelection()
    {
        if (CharacterPrefab is null) return;
        GameManager.Instance.StoreSelectedCharacter(CharacterPrefab);
    }

    public virtual void LoadNextScene()
    {
        if (DestinationSceneName.Length == 0) return;
        Runtime.Scenes.LoadScene(DestinationSceneName);
    }
}
