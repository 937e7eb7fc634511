using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.SleepingBag;

/// <summary>One marker on the canvas: an image that the <see cref="TipPanel"/> keeps over a world point.</summary>
public sealed class TipPanelItem : Behaviour
{
    Image? _image;
    Transform? _followTarget;
    Sprite? _sprite;
    Sprite? _inPlaceSprite;
    float _ringReach = 0.5f;

    public Transform? GetFollowTarget => _followTarget;

    /// <summary>The marker's image (found by <see cref="SetTipPanelItem"/>).</summary>
    public Image? Image => _image;

    /// <summary>Whether the marker shows the reached look.</summary>
    public bool IsInPlace => _image is not null && _inPlaceSprite is not null && _image.Sprite == _inPlaceSprite;

    public TipPanelItem SetTipPanelItem(Sprite? sprite, Transform target, Color color)
    {
        _image = SceneObject.GetComponentInChildren<Image>(includeInactive: true);
        _sprite = sprite;
        if (_image is not null)
        {
            _image.Sprite = sprite;
            _image.Color = color;
        }
        _followTarget = target;
        return this;
    }

    /// <summary>The reached look, and how far out the ring is drawn as a share of the marker's size.</summary>
    public void SetRing(Sprite? inPlaceSprite, float ringReach)
    {
        _inPlaceSprite = inPlaceSprite;
        _ringReach = ringReach;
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

    /// <summary>Swaps the marker between its own look and the reached look.</summary>
    public void SetInPlace(bool inPlace)
    {
        if (_image is null) return;
        var sprite = inPlace && _inPlaceSprite is not null ? _inPlaceSprite : _sprite;
        if (_image.Sprite != sprite) _image.Sprite = sprite;
    }

    /// <summary>Grows or shrinks the drawn marker about its centre (1: its own size).</summary>
    public void SetScale(float scale)
    {
        var s = new Vector3(scale);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    /// <summary>The drawn ring's radius on screen, in pixels (line included), at the marker's present scale; 0 without an image.</summary>
    public float ScreenRadius
    {
        get
        {
            if (_image?.Canvas is not { } canvas) return 0f;
            float canvasScale = canvas.Transform.LossyScale.X;
            if (canvasScale <= 0f) return 0f;
            float units = _image.RectTransform.Size.X * _image.Transform.LossyScale.X / canvasScale;
            return units * canvas.ScaleFactor * _ringReach;
        }
    }
}
