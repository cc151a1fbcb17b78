using System.Net.NetworkInformation;

namespace LimoStrike.Engine;

/// <summary>How the device can reach the internet, as far as it can tell without sending anything.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The device's answer to "is the internet reachable?". It only looks at the network interfaces (one that
/// is up and is not loopback or a tunnel), so it is a hint: a request may still fail, or succeed on a
/// loopback server. The setting "network.reachability" forces the answer: "offline", "online", or
/// "auto" (the default) to ask the system.
/// </summary>
public sealed class Reachability
{
    public const string Setting = "network.reachability";

    private readonly Runtime _runtime;

    public Reachability(Runtime runtime) => _runtime = runtime;

    /// <summary>The one checker of a runtime; tests may put their own <see cref="Probe"/> in it.</summary>
    public static Reachability Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new Reachability(r));

    /// <summary>Asks the system; replaceable for tests of the "auto" mode.</summary>
    public Func<bool> Probe { get; set; } = SystemHasNetwork;

    public NetworkReachability Current
    {
        get
        {
            string mode = _runtime.Settings.Get(Setting, "auto").Trim().ToLowerInvariant();
            switch (mode)
            {
                case "offline":
                    return NetworkReachability.NotReachable;
                case "online":
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                case "auto":
                    break;
                default:
                    _runtime.Log.Write($"Setting {Setting} = '{mode}' is not offline, online or auto; asking the system");
                    break;
            }
            try
            {
                return Probe() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (Exception e)
            {
                _runtime.Log.WriteException("the network reachability check", (SceneObject?)null, e);
                return NetworkReachability.NotReachable;
            }
        }
    }

    private static bool SystemHasNetwork()
    {
        foreach (NetworkInterface n in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (n.OperationalStatus == OperationalStatus.Up
                && n.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
            {
                return true;
            }
        }
        return false;
    }
}
