using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>One marker on the canvas: an image that the <see cref="TipPanel"/> keeps over a world point.</summary>
public sealed class TipPanelItem : Behaviour
{
    Image? _image;
    Transform? _followTarget;

    public Transform? GetFollowTarget => _followTarget;

    /// <summary>The marker's image (found by <see cref="SetTipPanelItem"/>).</summary>
    public Image? Image => _image;

    public TipPanelItem SetTipPanelItem(Sprite? sprite, Transform target, Color color)
    {
        _image = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        if (_image is not null)
        {
            _image.Sprite = sprite;
            _image.Color = color;
        }
        _followTarget = target;
        return this;
    }

    /// <summary>Shows or hides the image; the marker keeps following either way.</summary>
    public void SetEnableView(bool isShow)
    {
        if (_image is not null) _image.Enabled = isShow;
    }

    public void SetColor(Color color)
    {
        if (_image is not null) _image.Color = color;
    }
}
