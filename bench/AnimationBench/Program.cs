using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Content.Models;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Bench;

/// <summary>
/// The animation cost of 100 characters playing the character controller (locomotion blend, weapon layer,
/// aim layer, look-at IK), measured on one core: the animation phase alone, and with the world matrices
/// the renderer then reads. Goal: under 1 ms a frame. Run with: dotnet run -c Release --project bench/AnimationBench
/// </summary>
internal static class Program
{
    private const int Characters = 100;
    private const int Frames = 1_000;
    private const int Rounds = 7;
    private const float FrameTime = 1f / 60f;

    private static int Main()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        var renderers = new List<MeshRenderer>();
        using (host.MakeCurrent())
        {
            for (var i = 0; i < Characters; i++)
            {
                var look = CharacterLooks.Players[i % CharacterLooks.Players.Count];
                var figure = ModelTemplates.Person(host.CreateObject("C" + i), look, PlayerAnimator.Controller);
                figure.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
                figure.AddComponent<Driver>().Seed = i;
                if (i % 2 == 0) figure.AddComponent<LookAhead>();
                var hand = figure.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
                WeaponModels.Build(host, WeaponModels.AssaultRifle, hand);
            }
            renderers.AddRange(host.Rendering.Renderers);
        }
        var animation = host.Animation;
        host.Step(120); // everyone landed, blending, warmed up
        var parts = renderers.Count;

        double AnimateOnly()
        {
            var sw = Stopwatch.StartNew();
            for (var f = 0; f < Frames; f++) animation.Animate(FrameTime);
            return sw.Elapsed.TotalMilliseconds / Frames;
        }

        double AnimateAndMatrices()
        {
            var sw = Stopwatch.StartNew();
            var sink = 0f;
            for (var f = 0; f < Frames; f++)
            {
                animation.Animate(FrameTime);
                foreach (var r in renderers) sink += r.Transform.LocalToWorldMatrix.M41;
            }
            GC.KeepAlive(sink);
            return sw.Elapsed.TotalMilliseconds / Frames;
        }

        using (host.MakeCurrent())
        {
            AnimateOnly();
            var animate = Median(AnimateOnly);
            var withMatrices = Median(AnimateAndMatrices);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine($"{Characters} characters, {parts} drawn parts, {animation.Animators.Count} animators");
            Console.WriteLine(string.Format(inv, "animation phase:            {0:0.000} ms per frame", animate));
            Console.WriteLine(string.Format(inv, "animation + world matrices: {0:0.000} ms per frame", withMatrices));
            Console.WriteLine(string.Format(inv, "goal: under 1 ms per frame -> {0}", animate < 1.0 ? "met" : "NOT met"));
            return 0;
        }
    }

    private static double Median(Func<double> run)
    {
        var samples = new double[Rounds];
        for (var i = 0; i < Rounds; i++) samples[i] = run();
        Array.Sort(samples);
        return samples[Rounds / 2];
    }

    /// <summary>Keeps a character busy the way play does: moving, strafing, aiming and shooting.</summary>
    private sealed class Driver : Component
    {
        public int Seed;
        private Animator? _a;
        private float _t;

        protected override void Start()
        {
            _a = GetComponent<Animator>()!;
            _a.SetBool("Grounded", true);
            _a.SetInteger("WeaponType", 5);
            _a.SetBool("UsingRifle", true);
        }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            var phase = _t * 0.7f + Seed;
            _a!.SetFloat("Speed", MathF.Sin(phase));
            _a.SetFloat("Strafe", MathF.Cos(phase * 0.6f));
            _a.SetFloat("AimHeight", MathF.Sin(phase * 1.3f));
            _a.SetBool("Aiming", MathF.Sin(phase * 0.4f) > 0f);
            if (Time.FrameCount % 20 == Seed % 20) _a.SetTrigger("ShootWeapon");
        }
    }

    /// <summary>Look-at IK toward a point ahead, on half the characters.</summary>
    private sealed class LookAhead : Component
    {
        protected override void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            a.SetLookAtPosition(Transform.Position + new Vector3(3f, 1.5f, 10f));
            a.SetLookAtWeight(1f, 0.2f, 1f, 1f, 1f);
        }
    }
}
