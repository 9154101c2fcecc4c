namespace Nettlerun.Cloud;

/// <summary>Where cloud services write their lines; the game routes it to the engine log.</summary>
public interface ICloudLog
{
    void Write(CloudLogLevel level, string message);
}
