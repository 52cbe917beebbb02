using Varn.Engine;

namespace Varn;

/// <summary>One analytics event as the service received it: its name and its parameters in order.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters);

/// <summary>
/// The analytics stand-in: events and user properties are kept in memory and appended as JSON lines to
/// "analytics.jsonl" in the data folder. Its dependency check answers on the next frame.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The status the dependency check reports; 0 means available, anything else keeps analytics off.</summary>
    public int DependencyStatus { get; set; }

    /// <summary>Whether events also go to the file.</summary>
    public bool WriteFile { get; set; } = true;

    public List<AnalyticsEvent> Events { get; } = new();

    public Dictionary<string, string> UserProperties { get; } = new();

    public string? UserId { get; private set; }

    public bool CollectionEnabled { get; private set; }

    public TimeSpan SessionTimeout { get; private set; }

    public void CheckAndFixDependencies(Action<int> continuation) => Services.Later(() => continuation(DependencyStatus));

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserId(string id) => UserId = id;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void SetUserProperty(string name, string value)
    {
        UserProperties[name] = value;
        Write("property", name, [new KeyValuePair<string, string>("value", value)]);
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        Events.Add(new AnalyticsEvent(name, parameters.ToArray()));
        Write("event", name, parameters);
    }

    private void Write(string kind, string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (!WriteFile)
        {
            return;
        }

        JsonLines.Append(FileName, w =>
        {
            w.WriteStartObject();
            w.WriteString(kind, name);
            w.WriteStartArray("parameters");
            foreach (var (key, value) in parameters)
            {
                w.WriteStartArray();
                w.WriteStringValue(key);
                w.WriteStringValue(value);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }
}
