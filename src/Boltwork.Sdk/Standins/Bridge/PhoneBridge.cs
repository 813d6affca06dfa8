using System.Globalization;
using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// What the phone's Java side calls back on: a listener object handed to a bridge call, called
/// by function name with text arguments (booleans as "True"/"False", numbers in the invariant
/// culture, records as JSON).
/// </summary>
public interface IBridgeListener
{
    void OnCallback(string function, IReadOnlyList<string> args);
}

/// <summary>One Java class on the phone, as a stand-in answers for it: static and instance calls alike.</summary>
public interface IBridgeClass
{
    /// <summary>Answers <paramref name="method"/>; false when the class has no such method.</summary>
    bool TryCall(string method, IReadOnlyList<object?> args, out object? answer);
}

/// <summary>
/// The engine's bridge to the phone's Java classes. A call names a class and a method by their
/// texts; the stand-in registered for the class answers. An unknown class or method logs one
/// line and answers neutrally (none, "", 0 or false), as a missing plug-in does. Every call is
/// recorded in the "bridge" stream. One per run.
/// <code>
/// var utils = PhoneBridge.Current.NewObject("com.vrinsoft.utils.VrinUtils");
/// string tc = utils.CallStatic&lt;string&gt;("getTCFConsentString");
/// </code>
/// </summary>
public sealed class PhoneBridge
{
    public const string Stream = "bridge";

    private readonly Dictionary<string, IBridgeClass> m_Classes = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Reported = new(StringComparer.Ordinal);
    private bool m_Registered;

    public static PhoneBridge Current => EngineContext.Current.GetService<PhoneBridge>();

    /// <summary>Registers (or replaces) the stand-in of a Java class; it holds over the maker's libraries' own stand-ins.</summary>
    public void Register(string className, IBridgeClass implementation)
    {
        EnsureRegistered();
        lock (m_Classes) m_Classes[className] = implementation;
    }

    /// <summary>Takes a class off the phone, as on a phone without that library (tests); later calls answer neutrally.</summary>
    public void Remove(string className)
    {
        EnsureRegistered();
        lock (m_Classes) m_Classes.Remove(className);
    }

    /// <summary>Whether a stand-in answers for the class.</summary>
    public bool Has(string className)
    {
        EnsureRegistered();
        lock (m_Classes) return m_Classes.ContainsKey(className);
    }

    /// <summary>An object of the class (created with no arguments); none, with a log line, when no stand-in answers for it.</summary>
    public BridgeObject? NewObject(string className)
    {
        if (Has(className)) return new BridgeObject(this, className);
        Report(className, "(new)", "no such class");
        return null;
    }

    /// <summary>Calls a method of a class; the neutral answer of <typeparamref name="T"/> when the class or method is unknown.</summary>
    public T Call<T>(string className, string method, params object?[] args)
    {
        var answer = Call(className, method, args);
        return Convert<T>(answer);
    }

    /// <summary>Calls a method of a class and answers what it gave (none for an unknown one).</summary>
    public object? Call(string className, string method, params object?[] args)
    {
        EnsureRegistered();
        IBridgeClass? implementation;
        lock (m_Classes) m_Classes.TryGetValue(className, out implementation);
        object? answer = null;
        bool known = false;
        if (implementation != null)
        {
            try
            {
                known = implementation.TryCall(method, args, out answer);
            }
            catch (Exception e)
            {
                CallbackGuard.Report(e, className, method);
                known = true;
                answer = null;
            }
        }
        StandinJournal.Current.Record(Stream, "call", ("class", className), ("method", method), ("args", args.Select(Describe).ToArray()), ("known", known));
        if (!known) Report(className, method, implementation == null ? "no such class" : "no such method");
        return answer;
    }

    /// <summary>A neutral answer for an unknown call: "" for texts, 0, false, none otherwise.</summary>
    public static T Convert<T>(object? answer)
    {
        if (answer is T typed) return typed;
        if (typeof(T) == typeof(string)) return (T)(object)(answer is null ? "" : System.Convert.ToString(answer, CultureInfo.InvariantCulture) ?? "");
        try
        {
            if (answer != null && (typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(bool)))
                return (T)System.Convert.ChangeType(answer, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        return default!;
    }

    /// <summary>A bridge argument as a record shows it: listeners by their type, texts as they are.</summary>
    private static object? Describe(object? arg) => arg switch
    {
        null => null,
        string or bool or int or long or double or float => arg,
        IBridgeListener listener => "listener:" + listener.GetType().Name,
        _ => arg.GetType().Name,
    };

    private void Report(string className, string method, string why)
    {
        if (m_Reported.Add(className + "#" + method))
            Log.Warning($"Phone bridge: {className}.{method}: {why}; answering neutrally");
    }

    // The stand-ins of the maker's libraries answer from the first call on.
    private void EnsureRegistered()
    {
        if (m_Registered) return;
        m_Registered = true;
        BridgeClasses.RegisterAll(this);
    }
}

/// <summary>An object of a Java class on the phone, reached through the bridge.</summary>
public sealed class BridgeObject
{
    private readonly PhoneBridge m_Bridge;

    internal BridgeObject(PhoneBridge bridge, string className)
    {
        m_Bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    public T Call<T>(string method, params object?[] args) => m_Bridge.Call<T>(ClassName, method, args);

    public void Call(string method, params object?[] args) => m_Bridge.Call(ClassName, method, args);

    public T CallStatic<T>(string method, params object?[] args) => m_Bridge.Call<T>(ClassName, method, args);

    public void CallStatic(string method, params object?[] args) => m_Bridge.Call(ClassName, method, args);
}
