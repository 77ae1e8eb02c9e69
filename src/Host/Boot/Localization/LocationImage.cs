using Engine.Core;
using Engine.UI;

namespace GameInit.Framework;

/// <summary>Puts the language-specific sprite of <see cref="ImageName"/> into the UI image of its object.</summary>
public class LocationImage : Behaviour
{
    public string ImageName = "";

    private Image? _image;

    protected override void OnCreated()
    {
        _image = GetComponent<Image>();
        Refresh();
        LocationManager.RegisterLocationImage(this);
    }

    protected override void OnDestroyed()
    {
        _image = null;
        LocationManager.UnRegisterLocationImage(this);
    }

    /// <summary>Loads the sprite and sizes the image to it.</summary>
    public async void Refresh()
    {
        if (!ImageName.IsValid()) return;
        var sprite = await LocationManager.LoadLocationSprite(ImageName);
        if (_image == null || sprite is null) return;
        _image!.Sprite = sprite;
        _image.SetNativeSize();
    }
}
