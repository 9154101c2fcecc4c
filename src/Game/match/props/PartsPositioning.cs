/*
 * Holds one set of offsets per costume and, when asked, moves the attached parts to those of the
 * matching costume. The paralysis part is placed in every mode, while the mode picks which one of
 * the name, chest or bomb parts moves as well.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match.Props;

/// <summary>Places the objects attached to a character where its costume wants them, for the mode being played.</summary>
public class PartsPositioning : Behaviour
{
    public List<CharacterPartsPosition> listCostumeId = new();
    public Transform? paralyzePart;
    public Transform? namePart;
    public Transform? bombPart;
    public Transform? chestPart;

    public virtual void ReadjustCharacterPart(string costumeId, GameMode.Modes mode)
    {
        foreach (var parts in listCostumeId)
        {
            // The loop runs on after a match, so with two entries for one costume the later one
            // wins; an unknown costume moves nothing.
            if (parts.costumeId != costumeId) continue;
            if (paralyzePart is not null) paralyzePart.LocalPosition = new Vector3(parts.paralyzePartPos.X, parts.paralyzePartPos.Y, 0);
            switch (mode)
            {
                case GameMode.Modes.Steal:
                    if (namePart is not null) namePart.Position = parts.namePartPos;
                    break;
                case GameMode.Modes.Chest:
                    if (chestPart is not null) chestPart.LocalPosition = parts.chestPos;
                    break;
                default:
                    if (bombPart is not null) bombPart.LocalPosition = parts.bombPos;
                    break;
            }
        }
    }

    public virtual void AddPartsPosition(CharacterPartsPosition parts)
    {
        // Contains compares references here, as the entry class defines no equality, so a second
        // object with the same costumeId is still added.
        if (!listCostumeId.Contains(parts)) listCostumeId.Add(parts);
    }
}
