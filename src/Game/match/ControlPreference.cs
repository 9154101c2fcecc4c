using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>The local preference "control": which on-screen movement control the match shows.</summary>
public static class ControlPreference
{
    public const string Key = "control";

    public const int Joystick = 0;
    public const int ArrowButtons = 1;

    /// <summary>0 shows the joystick, 1 the arrow buttons; an unknown value shows the joystick.</summary>
    public static int Get() => PlayerPrefs.GetInt(Key, Joystick) == ArrowButtons ? ArrowButtons : Joystick;

    public static void Set(int value) => PlayerPrefs.SetInt(Key, value);
}
