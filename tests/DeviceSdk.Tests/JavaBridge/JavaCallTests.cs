/*
 * Exercises calls from C# into Java-side classes through JavaClass for static members and
 * JavaObject for instances. A fresh engine is made for each test and EchoJavaClass is registered
 * on the class path, after which it can be reached by its Java name. The tests cover results and
 * their conversion, the choice of overloads, and the Java exception name each kind of failure must
 * carry. JSON objects are built through the same bridge as any other Java object.
 */
using Engine.JavaBridge;
using Engine.Tests;

namespace DeviceSdk.Tests.JavaBridge;

public sealed class JavaCallTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// class is registered.
    /// </summary>
    public JavaCallTests() => JavaClassPath.Register(typeof(EchoJavaClass));

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void StaticAndInstanceCallsGoByJavaNameWithTheArgumentList()
    {
        var cls = new JavaClass(EchoJavaClass.Name);
        using var echo = cls.CallStatic<JavaObject>("make", "hello ");

        Assert.Equal(EchoJavaClass.Name, echo.ClassName);
        Assert.Equal("hello world", echo.Call<string>("echo", "world"));
        Assert.True(cls.CallStatic<bool>("isReady"));
        // The Java method returns an int, which may be read as the wider long. Reading a bool as a
        // string is refused, as a later test shows.
        Assert.Equal(42L, cls.CallStatic<long>("count"));
        Assert.Equal("static", cls.GetStatic<string>("PREFIX"));
        Assert.Equal("hello ", echo.Get<string>("prefix"));
        Assert.Null(cls.CallStatic<JavaObject>("nothing"));
    }

    [Fact]
    public void OverloadsAreChosenByTheArgumentsAndHandlesArePassedAsTheirJavaObjects()
    {
        using var echo = new JavaObject(EchoJavaClass.Name, "x");
        using var json = new JavaObject(JavaJsonObject.ClassName, "{\"a\":1}");

        Assert.Equal("one:t", echo.Call<string>("describe", "t"));
        Assert.Equal("t|2.5|{\"a\":1}", echo.Call<string>("describe", "t", 2.5, json));
        // The null still counts as a third argument, so the three-argument overload is chosen; 0.0
        // is written as 0.
        Assert.Equal("t|0|null", echo.Call<string>("describe", "t", 0.0, null));
    }

    [Theory]
    [InlineData("missing.Class", "echo", "java.lang.ClassNotFoundException")]
    [InlineData(EchoJavaClass.Name, "noSuchMethod", "java.lang.NoSuchMethodError")]
    [InlineData(EchoJavaClass.Name, "fail", "java.lang.RuntimeException")]
    public void JavaSideErrorsSurfaceAtTheCall(string className, string method, string javaException)
    {
        // Creating the handle stands outside the assertion, so even an unknown class must fail
        // only at the call.
        var cls = new JavaClass(className);
        var e = Assert.Throws<JavaException>(() => cls.CallStatic(method));
        Assert.Equal(javaException, e.JavaClassName);
    }

    [Fact]
    public void ArgumentsOfTheWrongTypeAndMissingFieldsAreJavaErrors()
    {
        var cls = new JavaClass(EchoJavaClass.Name);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => cls.CallStatic("make", 5)).JavaClassName);
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => cls.GetStatic<string>("nope")).JavaClassName);
        Assert.Equal("java.lang.ClassCastException", Assert.Throws<JavaException>(() => cls.CallStatic<string>("isReady")).JavaClassName);
    }

    [Fact]
    public void AThrowingJavaMethodKeepsItsOwnException()
    {
        var e = Assert.Throws<JavaException>(() => new JavaClass(EchoJavaClass.Name).CallStatic("fail"));
        // The caller sees java.lang.RuntimeException as the Java name, while the C# exception
        // stays reachable as the inner one.
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("broken on the Java side", e.Message);
    }

    [Theory]
    [InlineData("{\"b\":true,\"a\":[1,2]}", "{\"b\":true,\"a\":[1,2]}", 2)]
    [InlineData("{}", "{}", 0)]
    public void TheJsonObjectIsBuiltFromItsTextInOrder(string text, string expected, int length)
    {
        using var json = new JavaObject(JavaJsonObject.ClassName, text);
        Assert.Equal(expected, json.Call<string>("toString"));
        // Only top-level members count: the array under a is one member, so the first case gives
        // 2.
        Assert.Equal(length, json.Call<int>("length"));
    }

    /// <summary>
    /// The last two cases are valid JSON but not objects, so a successful parse is not enough.
    /// Unlike a class handle, the object fails in its constructor.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    public void TextThatIsNotAJsonObjectIsAJsonError(string text)
    {
        var e = Assert.Throws<JavaException>(() => new JavaObject(JavaJsonObject.ClassName, text));
        Assert.Equal("org.json.JSONException", e.JavaClassName);
    }
}
