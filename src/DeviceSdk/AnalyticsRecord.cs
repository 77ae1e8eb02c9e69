namespace DeviceSdk;

/// <summary>One call that reached a simulated analytics service.</summary>
/// <param name="Service">"ThinkingAnalytics", "Appsflyer", "Firebase" or "Facebook".</param>
/// <param name="Method">The Java method called ("track", "userSet", "setUserProperty", ...).</param>
/// <param name="Name">The event or property name, when the call has one.</param>
/// <param name="Value">A text argument (a property value, an id, a value to sum), when the call has one; keys are never kept.</param>
/// <param name="Properties">The JSON object passed, as compact JSON text; null when none (or a null object) was passed.</param>
/// <param name="UtcTime">When the call was made, by the engine's clock.</param>
public sealed record AnalyticsRecord(string Service, string Method, string? Name, string? Value, string? Properties, DateTime UtcTime);
