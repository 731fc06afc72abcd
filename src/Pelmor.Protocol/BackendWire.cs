using System.Text.Json;

namespace Pelmor.Protocol;

// JSON bodies of the backend API.

public sealed record SignInResponse(string Uid, string Token, string DisplayName);

public sealed record RemoteConfigResponse(IReadOnlyDictionary<string, string> Values);

/// <summary>One analytics event; each parameter is a whole number or a string.</summary>
public sealed record AnalyticsEventDto(string Name, IReadOnlyDictionary<string, JsonElement>? Params);

public sealed record AnalyticsEventsRequest(IReadOnlyList<AnalyticsEventDto> Events);

public sealed record UserPropertiesRequest(IReadOnlyDictionary<string, string> Properties);

public sealed record CrashLogRequest(string? UserId, IReadOnlyDictionary<string, string>? Keys, IReadOnlyList<string>? Lines);

public sealed record ErrorResponse(string Error);
