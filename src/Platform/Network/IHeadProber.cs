namespace LastWaypoint.Platform.Network;

/// <summary>Sends HTTP HEAD requests with a time-out in whole seconds.</summary>
public interface IHeadProber
{
    HeadRequest Head(string url, int timeoutSeconds);
}

/// <summary>Whether the operating system reports any usable network at all.</summary>
public interface IReachability
{
    bool IsNetworkReachable { get; }
}
