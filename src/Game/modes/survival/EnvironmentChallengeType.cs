namespace Nettlerun.Game.Modes.Survival;

/// <summary>The survival challenge kinds; the member name is the text that travels with a hit.</summary>
public enum EnvironmentChallengeType
{
    Arrow = 0,
    Laser = 1,
    Bomb = 2,
    Meteor = 3,
    Missile = 4,
}
