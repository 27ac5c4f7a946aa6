namespace Zelkova;

// A scenario tests which of these a system implements once, when the system is added.

public interface ISystem
{
    void AddedToEngine();
    void RemovedFromEngine();
}

public interface IInitializeSystem { void Initialize(); }
public interface IDeinitializeSystem { void Deinitialize(); }
public interface IExecuteSystem { void Execute(); }
public interface IExecuteFixedSystem { void ExecuteFixed(); }
public interface ICleanupSystem { void Cleanup(); }
public interface IEnableSystem { void Enable(); }
public interface IDisableSystem { void Disable(); }
public interface IResetSystem { void Reset(); }
