using Nettlerun.Engine;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Tests.Tutorial;

/// <summary>Walks a started tutorial to its end, one step at a time, letting each step's start and end run.</summary>
internal static class TutorialRun
{
    public static bool Started() => Objects.FindObjectOfType<TutorialManager>() is { _activeSegment: not null };

    public static bool Finish(Action<int> step, int framesPerStep = 5)
    {
        var tutorial = Objects.FindObjectOfType<TutorialManager>();
        for (int guard = 0; tutorial is { _isTutorialFinished: false } && guard < 100; guard++)
        {
            tutorial.EndActiveSegment();
            step(framesPerStep);
        }
        return tutorial is { _isTutorialFinished: true };
    }
}
