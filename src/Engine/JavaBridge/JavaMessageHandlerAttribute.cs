namespace Engine.JavaBridge;

/// <summary>Declares a method with one text parameter of a <see cref="JavaReceiverAttribute"/> class a handler of
/// the Java side's message of the same name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false, AllowMultiple = false)]
public sealed class JavaMessageHandlerAttribute : Attribute;
