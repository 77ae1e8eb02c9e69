namespace Engine.JavaBridge;

/// <summary>Declares a component class a receiver of the Java side's messages sent to the scene object
/// <see cref="ObjectName"/>; only its methods marked <see cref="JavaMessageHandlerAttribute"/> are called.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class JavaReceiverAttribute(string objectName) : Attribute
{
    /// <summary>The name of the scene object the messages are sent to.</summary>
    public string ObjectName { get; } = objectName;
}
