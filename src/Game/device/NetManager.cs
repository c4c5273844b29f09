using Platform;

namespace Match3;

/// <summary>The report client, as far as the facade hands it reports; the client itself is built apart.</summary>
public class NetManager : Component
{
    /// <summary>Posts one report record.</summary>
    public void SendJSONRequest(AdData data)
    {
    }

    /// <summary>Fetches the device's statistics.</summary>
    public void GetServerData()
    {
    }
}
