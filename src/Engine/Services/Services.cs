using System.Runtime.CompilerServices;

namespace Lanternfall.Engine;

/// <summary>
/// Finds the service stand-ins of the current world. The host installs a context with the data directory; a world
/// without one gets a context next to its preferences file, or in memory only when the preferences are in memory.
/// </summary>
public static class Services
{
    static readonly ConditionalWeakTable<World, ServiceContext> Contexts = new();
    static World _lastWorld;
    static ServiceContext _lastContext;

    /// <summary>Gives <paramref name="world"/> services that keep their files in <paramref name="dataDirectory"/>
    /// (null: memory only) and read the wall clock from <paramref name="utcNow"/> (null: the system clock).</summary>
    public static ServiceContext Install(World world, string dataDirectory, Func<DateTime> utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Contexts.TryGetValue(world, out var replaced)) replaced.Dispose();
        var context = new ServiceContext(world, dataDirectory, utcNow);
        Contexts.AddOrUpdate(world, context);
        // The pump looks the context up each frame, so a reinstalled context needs no second pump.
        world.RequireModule<ServicePump>();
        _lastWorld = world;
        _lastContext = context;
        return context;
    }

    /// <summary>The services of the current world.</summary>
    public static ServiceContext Current
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            return Of(world);
        }
    }

    public static ServiceContext Of(World world)
    {
        if (world == _lastWorld) return _lastContext;
        if (!Contexts.TryGetValue(world, out var context))
        {
            string prefs = world.Preferences.FilePath;
            context = Install(world, prefs == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs)));
        }
        _lastWorld = world;
        _lastContext = context;
        return context;
    }

    public static FirstAnalyticsService FirstAnalytics => Current.FirstAnalytics;
    public static SecondAnalyticsService SecondAnalytics => Current.SecondAnalytics;
    public static SocialService Social => Current.Social;
    public static LocalNotificationService Notifications => Current.Notifications;
    public static HapticsService Haptics => Current.Haptics;
}
