using System.Numerics;
using Weightless.Engine;

namespace Weightless.Game.Levels.Feeding;

/// <summary>
/// A food item made by <see cref="FoodManager"/>. It moves under physics: a wall sends it back
/// towards its spawner, anything but the character speeds it up, and its speed never stays above
/// <see cref="MaxSpeed"/> past a frame. The feeder eats it once.
/// </summary>
public sealed class Food : Behaviour, ICollisionEnterHandler
{
    public const float MaxSpeed = 3f;

    Rigidbody? _rig;

    /// <summary>The spawner that made the item; walls send the item back to its position.</summary>
    public FoodManager? foodManager;

    bool _isEat;

    internal bool IsEaten => _isEat;

    protected override void Awake()
    {
        _rig = GetComponent<Rigidbody>();
        _isEat = false;
    }

    protected override void LateUpdate()
    {
        if (_rig is null) return;
        var v = _rig.Velocity;
        float speed = v.Length();
        if (speed > MaxSpeed) _rig.Velocity = v * (MaxSpeed / speed);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_rig is null) return;
        if (collision.CompareTag(GameTags.Wall))
        {
            // Not normalised: the farther from the spawner, the harder the kick (the cap follows at the end of the frame).
            if (foodManager is not null) _rig.AddForce(foodManager.Transform.Position - Transform.Position, ForceMode.VelocityChange);
        }
        else if (!collision.CompareTag(GameTags.Player))
        {
            _rig.AddForce(_rig.Velocity, ForceMode.VelocityChange);
        }
    }

    /// <summary>Makes an eaten item edible again, for the spawner to send it out once more.</summary>
    internal void Refill() => _isEat = false;

    /// <summary>Eats the item the first time only: tells the spawner, hides the item, then calls <paramref name="callBack"/>.</summary>
    public void Eat(Action? callBack)
    {
        if (_isEat) return;
        _isEat = true;
        foodManager?.eatFoodAction?.Invoke(this);
        SceneObject.SetActive(false);
        callBack?.Invoke();
    }
}
