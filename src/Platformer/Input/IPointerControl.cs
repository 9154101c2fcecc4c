using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>An on-screen control that reads the pointer (mouse or touch) at the start of each frame.</summary>
public interface IPointerControl
{
    void ProcessPointer(InputState input);
}
