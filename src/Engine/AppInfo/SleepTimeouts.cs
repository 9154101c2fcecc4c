namespace Nettlerun.Engine;

/// <summary>Special values of <see cref="Application.SleepTimeout"/>.</summary>
public static class SleepTimeouts
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
