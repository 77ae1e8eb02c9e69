/*
 * Scales the camera's orthographic size once, when the component is created, starting from the
 * size the camera already has; without a camera nothing happens.
 */
using Engine.Core;
using Engine.Rendering;

namespace GameInit.Framework;

/// <summary>Widens the orthographic camera on screens taller than 16:9, so the 1080 design width stays in view.</summary>
public class CameraAdjust : Behaviour
{
    private int _height;
    private bool _isAdapter;
    private float _normalSize = 6.83f;

    protected override void OnCreated()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        _normalSize = camera.OrthographicSize;
        Adapt(camera);
    }

    private void Adapt(Camera camera)
    {
        if (_isAdapter) return;
        _isAdapter = true;
        _height = Screen.Height;
        float b = 1920f;
        // On 1080 by 2400 pixels b becomes 2400, so the size grows by 2400 / 1920 = 1.25; at 16:9
        // or wider the factor stays 1.
        if ((float)Screen.Height / Screen.Width > 1920f / 1080f) b = MathF.Round(1080f / Screen.Width * Screen.Height);
        camera.OrthographicSize = b / 1920f * _normalSize;
    }
}
