using System.Text.Json;

namespace Pelmor.Protocol;

/// <summary>The one JSON setting both ends use: camelCase names, numbers as numbers.</summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        MaxDepth = 16,
    };
}
