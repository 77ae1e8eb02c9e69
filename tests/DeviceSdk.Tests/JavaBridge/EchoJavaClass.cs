/*
 * Serves as the Java-side target that the bridge tests call by name. JavaName gives each member
 * the name callers use, which differs from the C# name, and the members between them cover object,
 * null, text, number and bool results, overloads, a throwing method and a message back to the
 * engine.
 */
using Engine.JavaBridge;

namespace DeviceSdk.Tests.JavaBridge;

/// <summary>A small Java-side class for the bridge's own tests.</summary>
[JavaClass(Name)]
public sealed class EchoJavaClass
{
    public const string Name = "test.stormvale.Echo";

    /// <summary>
    /// Static, so entries outlive a single test.
    /// </summary>
    public static readonly List<string> Calls = new();

    public EchoJavaClass(string prefix) => Prefix = prefix;

    [JavaName("PREFIX")]
    public static string StaticPrefix => "static";

    [JavaName("prefix")]
    public string Prefix;

    [JavaName("make")]
    public static EchoJavaClass Make(string prefix) => new(prefix);

    [JavaName("nothing")]
    public static EchoJavaClass? Nothing() => null;

    [JavaName("echo")]
    public string Echo(string text) => Prefix + text;

    /// <summary>
    /// Shares its Java name with the overload below, so the bridge must choose by the arguments. A
    /// null json is written as the word null.
    /// </summary>
    [JavaName("describe")]
    public string Describe(string text, double number, JavaJsonObject? json) => $"{text}|{number}|{json?.ToString() ?? "null"}";

    [JavaName("describe")]
    public string Describe(string text) => "one:" + text;

    [JavaName("isReady")]
    public static bool IsReady() => true;

    [JavaName("count")]
    public static int Count() => 42;

    [JavaName("post")]
    public static void Post(string objectName, string method, string text)
    {
        // Noted before sending, so the call is recorded whatever becomes of the message.
        Calls.Add(method);
        JavaRuntime.SendMessage(objectName, method, text);
    }

    [JavaName("fail")]
    public static void Fail() => throw new InvalidOperationException("broken on the Java side");
}
