using System.Numerics;

namespace ContentBuilder.Models;

/// <summary>
/// The size of an item model: the extent on each axis of the box that holds every part's rotated,
/// scaled unit cube. Item models must fit the collection bar's slot.
/// </summary>
public static class ModelBounds
{
    /// <summary>Width of one slot of the collection bar, in world units.</summary>
    public const double SlotWidth = 1.59;

    /// <summary>The scale at which the bar shows a model.</summary>
    public const double BarScale = 0.9;

    /// <summary>The largest extent a model may have on any axis.</summary>
    public static double MaxExtent => SlotWidth / BarScale;

    /// <summary>The model's extent on x, y and z.</summary>
    public static Vector3 Extent(IEnumerable<ModelPart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in parts)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(
                Radians(part.Rotation[1]), Radians(part.Rotation[0]), Radians(part.Rotation[2]));
            var position = new Vector3((float)part.Position[0], (float)part.Position[1], (float)part.Position[2]);
            var half = new Vector3((float)part.Scale[0], (float)part.Scale[1], (float)part.Scale[2]) / 2;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? -half.X : half.X,
                    (corner & 2) == 0 ? -half.Y : half.Y,
                    (corner & 4) == 0 ? -half.Z : half.Z);
                var world = position + Vector3.Transform(local, rotation);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }
        return max - min;
    }

    private static float Radians(double degrees) => (float)(degrees * Math.PI / 180);
}
