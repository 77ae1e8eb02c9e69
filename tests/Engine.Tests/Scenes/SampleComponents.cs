/*
 * Gives the scene tests a component with fields of many kinds, each with a code default, so a test
 * can tell a stored value from an untouched one.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Scenes;

public enum Mood { Calm, Stormy }

public sealed class Settings
{
    public string Host = "";
    public int Port;
}

/// <summary>A component with code defaults that documents override.</summary>
public sealed class Sample : Behaviour
{
    public bool Flag = true;
    public int Count = 7;
    public float Speed = 1.5f;
    public string Url = "http://default";
    public Mood Mood = Mood.Calm;
    public Vector3 Offset = new(1, 2, 3);
    public Color Tint = Color.White;
    public int[] Steps = [1];
    public List<string> Names = new();
    public Settings Server = new();
    public SceneObject? Target;
    public Sample? Partner;

    /// <summary>
    /// Private, yet a document can set it under the key "_secret".
    /// </summary>
    [Stored] private int _secret = 1;

    public int Secret => _secret;

    /// <summary>
    /// Stays -1 until OnCreated has run.
    /// </summary>
    public int CountAtCreation = -1;

    protected override void OnCreated() => CountAtCreation = Count;
}
