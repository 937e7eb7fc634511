using System.Numerics;
using Weightless.Engine;
using Weightless.Game.Art;

namespace Weightless.Game;

/// <summary>The celebration of a won level, which the level loader plays: confetti in front of the level's camera.</summary>
public static class Celebration
{
    static readonly Color Gold = Palette.Gold;

    /// <summary>
    /// "coniff": gold sparkles at the centre and two confetti cannons from the bottom corners, played
    /// together in front of the level's camera (made for a 60-degree camera five units away).
    /// </summary>
    public static ParticleEffect Build(World world)
    {
        var root = new SceneObject(world, "coniff");
        root.SetActive(false);
        root.AddComponent<CelebrationView>();
        var sparkle = Confetti(root, null, Gold, burst: 40, speed: (1.5f, 3.5f), size: (0.08f, 0.16f), gravity: 0.08f);
        sparkle.Shape = ParticleShape.Sphere;

        Color[] colors = [Color.FromHex("#FF5A6E"), Color.FromHex("#FFD45C"), Color.FromHex("#4F8DF5"), Color.FromHex("#35C27A"), Color.FromHex("#C77DFF")];
        for (int side = -1; side <= 1; side += 2)
        {
            var cannon = new SceneObject(world, side < 0 ? "CannonLeft" : "CannonRight");
            cannon.Transform.SetParent(root.Transform, false);
            cannon.Transform.LocalPosition = new Vector3(side * 2.4f, -4.2f, 0f);
            cannon.Transform.LocalRotation = MathEx.LookRotation(new Vector3(-side * 0.45f, 1f, 0f), -Vector3.UnitZ);
            for (int i = 0; i < colors.Length; i++)
            {
                var chip = new SceneObject(world, $"{cannon.Name}{i}");
                chip.Transform.SetParent(cannon.Transform, false);
                var e = Confetti(chip, OverlaySprites.ConfettiChip, colors[i], burst: 16, speed: (5.5f, 9f), size: (0.16f, 0.26f), gravity: 0.55f);
                e.Shape = ParticleShape.Cone;
                e.ConeAngle = 22f;
                e.Seed = side * 10 + i;
            }
        }
        return root.GetComponent<ParticleEffect>()!;
    }

    static ParticleEffect Confetti(SceneObject o, Texture2D? texture, Color color, int burst, (float Min, float Max) speed, (float Min, float Max) size, float gravity)
    {
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.Looping = false;
        e.Duration = 0.5f;
        e.EmissionRate = 0f;
        e.Bursts.Add(new ParticleBurst(0f, burst));
        e.MaxParticles = burst * 3; // room for a replay while the last burst still falls
        e.StartLifetimeMin = 2.2f;
        e.StartLifetimeMax = 3.2f;
        e.StartSpeedMin = speed.Min;
        e.StartSpeedMax = speed.Max;
        e.StartSizeMin = size.Min;
        e.StartSizeMax = size.Max;
        e.EndSizeFactor = 0.7f;
        e.StartColor = color;
        e.EndColor = new Color(1f, 1f, 1f, 0f);
        e.GravityModifier = gravity;
        e.SimulationSpace = ParticleSpace.Local; // it rides with the camera it plays for
        e.ScaleSizes = true;
        e.Material = new Material(Color.White, ShaderKind.Transparent) { MainTexture = texture };
        return e;
    }
}
