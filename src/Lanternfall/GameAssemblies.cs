using System.Reflection;

namespace Lanternfall;

/// <summary>The assemblies whose component and asset types content files may name.</summary>
public static class GameAssemblies
{
    public static IEnumerable<Assembly> All => new[] { typeof(Lanternfall.Engine.World).Assembly, typeof(Kettlebay.Game).Assembly };
}
