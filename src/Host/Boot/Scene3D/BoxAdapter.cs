/*
 * Reads the four field edges from GameBounds once and shifts each assigned wall outwards by half
 * its thickness; unassigned walls are skipped. GameBounds.Instance must already be set when this
 * component is created.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace GameInit.Framework;

/// <summary>Moves and sizes the field's four wall colliders so their inner faces lie on the edges of
/// <see cref="GameBounds"/>; acts once, when created.</summary>
public class BoxAdapter : Behaviour
{
    public BoxCollider? _left;
    public BoxCollider? _right;
    public BoxCollider? _front;
    public BoxCollider? _back;
    public BoxCollider? _plane;
    public BoxCollider? _top;

    private float _lx, _rx, _fz, _bz;

    protected override void OnCreated()
    {
        var bounds = GameBounds.Instance!;
        // Front and back come from the markers' layout Y but are used as world Z.
        float left = bounds.GetLeft(), right = bounds.GetRight(), front = bounds.GetFront(), back = bounds.GetBack();
        if (_left is not null)
        {
            _lx = left;
            // With left = -5 and a thickness of 1 the centre goes to -5.5, putting the inner face
            // at -5.
            MoveX(_left, left - _left.Size.X * 0.5f);
        }
        if (_right is not null)
        {
            _rx = right;
            MoveX(_right, right + _right.Size.X * 0.5f);
        }
        if (_front is not null)
        {
            _fz = front;
            MoveZ(_front, front + _front.Size.Z * 0.5f);
            // Twice the left edge's distance from x = 0, so -5 gives a width of 10. _lx is filled
            // in the left branch, which therefore has to run first.
            _front.Size = new Vector3(MathF.Abs(2 * _lx), _front.Size.Y, _front.Size.Z);
        }
        if (_back is not null)
        {
            _bz = back;
            MoveZ(_back, back - _back.Size.Z * 0.5f);
            _back.Size = new Vector3(MathF.Abs(2 * _lx), _back.Size.Y, _back.Size.Z);
        }
    }

    private static void MoveX(Component c, float x)
    {
        var p = c.Transform.Position;
        c.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    private static void MoveZ(Component c, float z)
    {
        var p = c.Transform.Position;
        c.Transform.Position = new Vector3(p.X, p.Y, z);
    }
}
