using System.Numerics;

namespace Nettlerun.Game.Match.Props;

/// <summary>Where one costume wants the objects attached to its character: paralysis stars, name, bomb, trophy.</summary>
public class CharacterPartsPosition
{
    public string costumeId = string.Empty;
    public Vector3 paralyzePartPos;
    public Vector3 namePartPos;
    public Vector3 bombPos;
    public Vector3 chestPos;

    public void InitData(string costumeId, CharacterPartsPosition other)
    {
        this.costumeId = costumeId;
        paralyzePartPos = other.paralyzePartPos;
        namePartPos = other.namePartPos;
        bombPos = other.bombPos;
        chestPos = other.chestPos;
    }
}
