// Two components with one simple name: content must write their full names.
namespace Lanternfall.Engine.Tests.Content.Left
{
    public sealed class TwinProbe : Component { }
}

namespace Lanternfall.Engine.Tests.Content.Right
{
    public sealed class TwinProbe : Component { }
}
