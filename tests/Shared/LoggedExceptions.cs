using System.Reflection;
using Lanternfall.Engine;
using Xunit.Sdk;

[assembly: Lanternfall.Tests.FailOnLoggedExceptions]

namespace Lanternfall.Tests;

/// <summary>
/// Exceptions the engine logged (and swallowed) while a test ran. A test fails on any it did not declare with
/// <see cref="Expect"/>, so a callback that throws can no longer pass unnoticed.
/// </summary>
public static class LoggedExceptions
{
    static readonly object Gate = new();
    static readonly List<string> Logged = new();
    static readonly List<string> Expected = new();
    static bool _hooked;

    /// <summary>This test expects logged exceptions whose line contains <paramref name="aFragment"/> (type, sender or message).</summary>
    public static void Expect(string aFragment)
    {
        lock (Gate) Expected.Add(aFragment);
    }

    internal static void Begin()
    {
        lock (Gate)
        {
            if (!_hooked)
            {
                EngineLog.ExceptionLogged += Record;
                _hooked = true;
            }
            Logged.Clear();
            Expected.Clear();
        }
    }

    static void Record(Exception e, object context)
    {
        lock (Gate) Logged.Add($"{e.GetType().Name} in {context}: {e.Message}\n{e.StackTrace}");
    }

    internal static List<string> TakeUnexpected()
    {
        lock (Gate)
        {
            var unexpected = Logged.Where(line => !Expected.Any(line.Contains)).ToList();
            Logged.Clear();
            Expected.Clear();
            return unexpected;
        }
    }
}

/// <summary>Applied to each test assembly (above): clears the record before a test, fails the test after it.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnLoggedExceptionsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LoggedExceptions.Begin();

    public override void After(MethodInfo methodUnderTest)
    {
        var unexpected = LoggedExceptions.TakeUnexpected();
        if (unexpected.Count > 0)
            throw new XunitException($"The engine logged {unexpected.Count} exception(s) the test did not expect:\n" + string.Join("\n", unexpected));
    }
}
