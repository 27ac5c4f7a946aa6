namespace Lanternfall.Engine;

/// <summary>A scheduled local notification as the stand-in keeps it.</summary>
public sealed record PendingNotification(int Id, string Title, string Text, DateTime FireAtUtc, string SmallIcon, string LargeIcon, string CustomData);
