using System.Numerics;
using Weightless.Engine;
using Weightless.Game;

namespace Weightless.Desktop.Scenes;

/// <summary>
/// The edge glow of every haptic type the game asks for, one after another (or on keys 1 to 4), each
/// named on screen with the pattern it shows: to see and compare them without playing for them.
/// </summary>
internal static class HapticsScene
{
    public const string Name = "haptics";

    /// <summary>Seconds of game time between two vibrations.</summary>
    public const float Interval = 1.5f;

    internal static readonly (HapticTypes Type, string Caption)[] Kinds =
    [
        (HapticTypes.LightImpact, "Light tap: one thin flash"),
        (HapticTypes.MediumImpact, "Lost level: two wider flashes"),
        (HapticTypes.HeavyImpact, "Heavy knock: three deep flashes"),
        (HapticTypes.Success, "Won level: a thin beat, then a wide one"),
    ];

    public static void Build(World world)
    {
        var cam = new SceneObject(world, "Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.08f, 0.09f, 0.16f);
        var canvas = UiFactory.CreateCanvas(world, "Canvas", new Vector2(750f, 1334f), 0.5f);
        var label = UiFactory.CreateLabel("Kind", canvas.Transform, "", 44, Color.White, Vector2.Zero, new Vector2(680f, 200f));
        label.WordWrap = true;
        var player = new SceneObject(world, "Haptics").AddComponent<HapticsCycle>();
        player.caption = label;
    }

    sealed class HapticsCycle : Behaviour
    {
        public Label? caption;
        [NotCopied] int _next;
        [NotCopied] float _due;

        protected override void Update()
        {
            var input = World.Input;
            for (int i = 0; i < Kinds.Length; i++)
                if (input.GetKeyDown(Key.D1 + i)) Play(i);
            if (World.Clock.Time >= _due) Play(_next);
        }

        void Play(int index)
        {
            var (type, text) = Kinds[index];
            AndroidTaptic.Haptic(type);
            if (caption is not null) caption.Text = text;
            _next = (index + 1) % Kinds.Length;
            _due = World.Clock.Time + Interval;
        }
    }
}
