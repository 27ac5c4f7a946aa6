using Lanternfall.Engine;

namespace Zelkova;

/// <summary>
/// Runs a callback so that an exception is logged with who failed and where, and the caller carries on: one
/// throwing system, screen or level hook must not stop the rest of a pass or leave a level half loaded.
/// </summary>
public static class ZelGuard
{
    /// <summary>Calls <paramref name="aCall"/> with <paramref name="aArg"/>; false (and a logged error) when it threw.</summary>
    public static bool Run<T>(Action<T> aCall, T aArg, object aWho, string aWhere)
    {
        try
        {
            aCall(aArg);
            return true;
        }
        catch (Exception e)
        {
            Failed(e, aWho, aWhere);
            return false;
        }
    }

    public static bool Run(Action aCall, object aWho, string aWhere) =>
        aCall == null || Run(static c => c(), aCall, aWho, aWhere);

    /// <summary>Calls every handler of a multicast delegate, each guarded, so one failing handler cannot starve the others.</summary>
    public static void Each<TDelegate, TState>(TDelegate aHandlers, TState aState, Action<TDelegate, TState> aCall, object aWho,
        string aWhere) where TDelegate : Delegate
    {
        if (aHandlers == null) return;
        foreach (var handler in aHandlers.GetInvocationList())
        {
            try { aCall((TDelegate)handler, aState); }
            catch (Exception e) { Failed(e, aWho, aWhere); }
        }
    }

    static void Failed(Exception e, object aWho, string aWhere) => EngineLog.Exception(e, NameOf(aWho) + " (" + aWhere + ")");

    /// <summary>A scenario by its name, anything else by its type's name.</summary>
    public static string NameOf(object aWho) => aWho switch
    {
        null => "?",
        string s => s,
        ZelBaseScenario scenario => scenario.Name,
        _ => aWho.GetType().Name,
    };
}
