/*
 * Distinguishes the actions a CharacterEvent can report; a default value reads as Jump.
 */
namespace Nettlerun.Platformer;

public enum CharacterEventTypes
{
    Jump,
    Dash,
    Glide,
    Land,
    Death,
    Respawn,
}
