using Keyfall.Data;

namespace Keyfall.Services;

/// <summary>Outcome of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
}

/// <summary>The SDK's application object; remote configuration is bound to one.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(AnalyticsSdk sdk) => this.sdk = sdk;

    internal AnalyticsSdk sdk { get; }
}

/// <summary>
/// The analytics and remote-configuration service on this machine: events and user properties become JSON lines
/// in the persistent folder, remote values come over HTTP from the configured address.
/// </summary>
public sealed class AnalyticsSdk
{
    private readonly AnalyticsSettings settings;
    private readonly AnalyticsEventLog log;
    private readonly TimeProvider time;
    private AnalyticsApp? app;
    private RemoteConfig? remoteConfig;

    public AnalyticsSdk(AnalyticsSettings settings, TimeProvider time)
    {
        this.settings = settings;
        this.time = time;
        log = new AnalyticsEventLog(time);
    }

    public AnalyticsEventLog EventLog => log;

    /// <summary>Completes on a worker thread, as the SDK's check does.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
        => Task.Run(() => settings.enabled ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled);

    public AnalyticsApp DefaultInstance => app ??= new AnalyticsApp(this);

    public void LogEvent(string name) => log.Event(name);

    public void LogEvent(string name, string paramName, string value) => log.Event(name, paramName, value);

    public void LogEvent(string name, string paramName, long value) => log.Event(name, paramName, value);

    public void SetUserProperty(string name, string value) => log.UserProperty(name, value);

    /// <summary>The remote-configuration instance of an application.</summary>
    public RemoteConfig GetRemoteConfig(AnalyticsApp forApp)
    {
        ArgumentNullException.ThrowIfNull(forApp);
        return remoteConfig ??= new RemoteConfig(settings.remoteConfigUrl, TimeSpan.FromSeconds(settings.fetchTimeoutSeconds), time);
    }
}
