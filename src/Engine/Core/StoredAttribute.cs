namespace Engine.Core;

/// <summary>Marks a non-public field or property of a component as stored: documents may set it and
/// copies made by instantiation carry it. Public fields and public read-write properties are stored
/// without it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StoredAttribute : Attribute { }

/// <summary>Keeps a public field or property out of documents and copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotStoredAttribute : Attribute { }
