using Silhouette.Platform;

namespace Silhouette.Level;

/// <summary>Reads and writes map records as XML.</summary>
public static class Serializer
{
    /// <summary>The record read from a text resource, or null (after logging why) when it is missing or cannot be read.</summary>
    public static T? DeserializeTextAsset<T>(ResourceBundle resources, Log log, string name) where T : class, new() =>
        throw new NotImplementedException();
}
