using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>A character slot button of the marker form: the character it stands for, with its name, title and picture.</summary>
public class CharacterSelectorRemake : CharacterSelector
{
    public string charName = string.Empty;
    public string charTitle = string.Empty;
    public Sprite? characterArt;

    private Character? storedCharacter;

    public override void StoreCharacterSelection()
    {
        if (CharacterPrefab is null) return;
        storedCharacter = CharacterPrefab;
        GameManagerRemake.InstanceRemake.StoreSelectedCharacter(CharacterPrefab);
    }

    public virtual void RemoveCharacterSelection()
    {
        if (storedCharacter is null) return;
        GameManagerRemake.InstanceRemake.RemoveSelectedCharacter(storedCharacter);
        storedCharacter = null;
    }

    /// <summary>A slot someone has selected cannot be picked again until they cancel.</summary>
    public bool CanBePicked => GetComponent<Button>() switch
    {
        CharacterSelectSlot slot => slot.canPick,
        { } button => button.Interactable,
        null => true,
    };

    // A slot button keeps its own pick state; a plain button shows it as its interactable state.
    public void EnableSlot()
    {
        if (GetComponent<Button>() is CharacterSelectSlot slot) slot.EnableSlot();
        else if (GetComponent<Button>() is { } button) button.Interactable = true;
    }

    public void DisableSlot()
    {
        if (GetComponent<Button>() is CharacterSelectSlot slot) slot.DisableSlot();
        else if (GetComponent<Button>() is { } button) button.Interactable = false;
    }
}
