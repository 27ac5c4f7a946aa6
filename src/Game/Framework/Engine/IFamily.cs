/*
 * ZelEngine notifies its families through the untyped interface; GetNodes casts to the typed one
 * to reach the list.
 */
namespace Zelkova;

public interface IFamily
{
    void ComponentAdded(ZelEntity aEntity, Type aComponentType);
    void ComponentRemoved(ZelEntity aEntity, Type aComponentType);
    void EntityAdded(ZelEntity aEntity);
    void EntityRemoved(ZelEntity aEntity);
}

public interface IFamily<T> : IFamily where T : ZelNode
{
    ZelNodeList<T> Nodes { get; }
}
