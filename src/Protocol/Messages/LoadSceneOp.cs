namespace Nettlerun.Protocol;

/// <summary>Master only: the room's scene, loaded by members who follow the master.</summary>
public readonly record struct LoadSceneOp(string SceneName) : IWireMessage<LoadSceneOp>
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)OpCode.LoadScene);
        w.WriteString(SceneName);
    }

    public static LoadSceneOp Read(ref WireReader r)
    {
        var sceneName = r.ReadString();
        r.ExpectEnd();
        return new(sceneName);
    }
}
