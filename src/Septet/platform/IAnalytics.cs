namespace Septet.Platform;

/// <summary>The analytics service. Safe to call from any thread.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
