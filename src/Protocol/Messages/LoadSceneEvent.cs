/*
 * Encodes the scene name a room's members are told to load, the server-to-client counterpart of
 * LoadSceneOp with the same single field.
 */
namespace Nettlerun.Protocol;

/// <summary>The master loaded a scene.</summary>
public readonly record struct LoadSceneEvent(string SceneName) : IWireMessage<LoadSceneEvent>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)EventCode.LoadScene);
        w.WriteString(SceneName);
    }

    public static LoadSceneEvent Read(ref WireReader r)
    {
        var sceneName = r.ReadString();
        r.ExpectEnd();
        return new(sceneName);
    }
}
