using System.Numerics;
using Weightless.Engine;
using static Weightless.Game.Controls.DeviceInfo;

namespace Weightless.Game.Controls;

/// <summary>One row of a camera's field-of-view table: the profile and the field of view for it.</summary>
public sealed class AdapterScreen : IDeepCopy
{
    public DeviceType type;
    public float fieldOfView;

    /// <summary>Carried with the row; the adapter does not apply it.</summary>
    public Vector3 poinstion;

    public AdapterScreen() { }

    public AdapterScreen(DeviceType type, float fieldOfView)
    {
        this.type = type;
        this.fieldOfView = fieldOfView;
    }
}

/// <summary>Before its first frame, sets its camera's field of view from the table row of the current screen profile.</summary>
public sealed class CameraAdapter : Behaviour
{
    public List<AdapterScreen>? adapterScreens;

    [NotCopied] Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        var entry = GetAdapterScreen(CurrentDevice);
        if (entry is not null && _camera is not null) _camera.FieldOfView = entry.fieldOfView;
    }

    /// <summary>The first row for <paramref name="type"/>, or null.</summary>
    public AdapterScreen? GetAdapterScreen(DeviceType type)
    {
        if (adapterScreens is null) return null;
        foreach (var row in adapterScreens)
            if (row is not null && row.type == type) return row;
        return null;
    }
}
