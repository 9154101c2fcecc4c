using System.Numerics;

namespace Nettlerun.Platformer;

/// <summary>The audio output the sound manager hands its clips to.</summary>
public interface ISoundBackend
{
    void Play(object clip, Vector3 location, bool loop);

    void Stop(object clip);
}
