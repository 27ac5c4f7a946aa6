using System.Text.Json.Serialization;

namespace Lanternfall.Engine;

/// <summary>A scheduled local notification as the stand-in keeps it.</summary>
public sealed record PendingNotification(int Id, string Title, string Text, DateTime FireAtUtc, string SmallIcon, string LargeIcon, string CustomData);

/// <summary>
/// The pending list's JSON, generated at compile time: the game reads and rewrites the list in its first frame, where
/// the serializer's first run-time reflection over the type cost about 10 ms (23–42 ms for the whole step before,
/// 15–24 ms after, on a busy machine).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(List<PendingNotification>))]
internal sealed partial class PendingNotificationsJson : JsonSerializerContext;
