namespace GameInit.Framework;

/// <summary>Pointer notifications of a 3D object's collider.</summary>
public enum PointerEventKind
{
    PointerDown = 2,
    PointerUp = 3,
    Drag = 5,
}
