/*
 * Pairs an entity with up to six typed components, each arity deriving from the one before, so a
 * ZelNode with three components also passes wherever one with the same first two is expected.
 */
namespace Zelkova;

// Nodes are plain records whose members a family fills from an entity's components.

public class ZelNode
{
    public ZelEntity Entity { get; set; }
}

public class ZelNode<T1> : ZelNode
{
    public T1 Component1 { get; set; }
}

public class ZelNode<T1, T2> : ZelNode<T1>
{
    public T2 Component2 { get; set; }
}

public class ZelNode<T1, T2, T3> : ZelNode<T1, T2>
{
    public T3 Component3 { get; set; }
}

public class ZelNode<T1, T2, T3, T4> : ZelNode<T1, T2, T3>
{
    public T4 Component4 { get; set; }
}

public class ZelNode<T1, T2, T3, T4, T5> : ZelNode<T1, T2, T3, T4>
{
    public T5 Component5 { get; set; }
}

public class ZelNode<T1, T2, T3, T4, T5, T6> : ZelNode<T1, T2, T3, T4, T5>
{
    public T6 Component6 { get; set; }
}
