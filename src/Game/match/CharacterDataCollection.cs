using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>Each character's avatar picture and costumes.</summary>
public class CharacterDataCollection
{
    public enum AnimatorType
    {
        Costume = 0,
        Gameplay = 1,
    }

    public sealed class CharacterData
    {
        public string _characterName = string.Empty;
        public Sprite? _avatar;
        public List<Costume> _costumes = new();
    }

    public List<CharacterData> _characterDatas = new();

    /// <summary>The avatar of the first entry with exactly that name; null when none.</summary>
    public virtual Sprite? GetAvatar(string? characterName)
    {
        foreach (var data in _characterDatas)
            if (data._characterName == characterName) return data._avatar;
        return null;
    }

    /// <summary>Among that character's entries, the first costume with the id: its preview or its gameplay animator.</summary>
    public virtual RuntimeAnimatorController? GetCostumeAnimator(string? charName, string? costumeId, AnimatorType type)
    {
        foreach (var data in _characterDatas)
        {
            if (data._characterName != charName) continue;
            foreach (var costume in data._costumes)
                if (costume.costumeId == costumeId) return type == AnimatorType.Costume ? costume.wardrobePreviewAnim : costume.gameplayAnim;
        }
        return null;
    }
}
