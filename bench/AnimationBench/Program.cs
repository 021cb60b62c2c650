/*
 * Builds a crowd of armed, animated figures in a headless host, steps it until the animation has
 * settled, then times the animation phase in three variants. The variants are local functions over
 * the same host, animators and renderers, so each must leave that shared state as it found it.
 * They call the animation phase directly instead of stepping the host, which keeps other per-frame
 * work out of the figures. Rounds alternates them, and Report prints medians and judges the first
 * against its goal.
 */
using System.Diagnostics;
using System.Numerics;
using Islefall.Bench.Kit;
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
    private const int Frames = 300;
    private const int RoundCount = 15;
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
                // Ten to a row, 2 m apart. The integer division comes first: i = 37 stands at x =
                // 14, z = 6.
                figure.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
                figure.AddComponent<Driver>().Seed = i;
                if (i % 2 == 0) figure.AddComponent<LookAhead>();
                var hand = figure.Transform.Descendants().First(t => t.SceneObject.Name == CharacterModels.WeaponPoint);
                WeaponModels.Build(host, WeaponModels.AssaultRifle, hand);
            }
            // Gathered after the figures and their rifles are built, so the matrix side reads the
            // parts of both.
            renderers.AddRange(host.Rendering.Renderers);
        }
        var animation = host.Animation;
        var animators = new List<Animator>(animation.Animators);
        // A camera 30 m off the crowd's front row, looking across it: every character seen, 30 to 50 m away.
        using (host.MakeCurrent())
        {
            var eye = host.CreateObject("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(9f, 1.7f, -30f);
            eye.AddComponent<Camera>();
        }
        // Off before the warm-up and for the first two sides, so they pay for every pose; only the
        // third side turns it on.
        animation.Lod.Enabled = false;
        host.Step(120); // everyone landed, blending, warmed up
        var parts = renderers.Count;

        double AnimateOnly()
        {
            var sw = Stopwatch.StartNew();
            for (var f = 0; f < Frames; f++) animation.Animate(FrameTime);
            // The mean over the sample's frames: 150 ms for 300 frames is reported as 0.5 ms.
            return sw.Elapsed.TotalMilliseconds / Frames;
        }

        double AnimateAndMatrices()
        {
            var sw = Stopwatch.StartNew();
            var sink = 0f;
            for (var f = 0; f < Frames; f++)
            {
                animation.Animate(FrameTime);
                // Reading one element requests the whole world matrix; the sum gives the reads a
                // use, and KeepAlive below keeps it from being optimised away.
                foreach (var r in renderers) sink += r.Transform.LocalToWorldMatrix.M41;
            }
            GC.KeepAlive(sink);
            return sw.Elapsed.TotalMilliseconds / Frames;
        }

        // A set, because each run adds every animator's interval again; it ends up holding the
        // distinct values in ascending order for the printed line.
        var intervals = new SortedSet<int>();

        double WithLevelOfDetail()
        {
            // Level of detail is switched both on each animator and on the system. The finally
            // block undoes both even if a run throws, since the starting side rotates and a
            // full-cost side may come next.
            foreach (var a in animators) a.LevelOfDetail = true;
            animation.Lod.Enabled = true;
            try
            {
                var ms = AnimateOnly();
                foreach (var a in animators) intervals.Add(a.PoseInterval);
                return ms;
            }
            finally
            {
                animation.Lod.Enabled = false;
                foreach (var a in animators) a.LevelOfDetail = false;
            }
        }

        using (host.MakeCurrent())
        {
            Report.Header($"AnimationBench: {Characters} characters, {parts} drawn parts, {animation.Animators.Count} animators, {Frames} frames a sample, {RoundCount} rounds");
            // One warm-up and 15 counted rounds run each side 16 times, and the first result is
            // dropped. The results come back in the order the sides are listed here, whatever
            // order they ran in.
            var sides = Rounds.Alternate(RoundCount, 1,
                ("animation phase", AnimateOnly),
                ("animation + world matrices", AnimateAndMatrices),
                ("with level of detail", WithLevelOfDetail));
            Report.Figure("animation phase, every pose", sides[0], "0.000", " ms", Goal.Below(1, " ms"));
            Report.Figure("animation + world matrices", sides[1], "0.000", " ms");
            Report.Figure("level of detail, crowd 30-50 m off", sides[2], "0.000", " ms");
            Report.Line($"  level of detail: every character seen from the camera, posed once in {string.Join(" or ", intervals)} frames");
            Report.Footer();
            return 0;
        }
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
            // The seed shifts each character by one radian from the previous one, so the crowd
            // does not move in step. Speed repeats about every 9 s (2π / 0.7), and the other
            // factors make strafe, aim height and aiming drift against it.
            var phase = _t * 0.7f + Seed;
            _a!.SetFloat("Speed", MathF.Sin(phase));
            _a.SetFloat("Strafe", MathF.Cos(phase * 0.6f));
            _a.SetFloat("AimHeight", MathF.Sin(phase * 1.3f));
            _a.SetBool("Aiming", MathF.Sin(phase * 0.4f) > 0f);
            // Each character fires once in 20 frames, staggered by seed: seeds 7 and 27 both fire
            // on frames 7, 27 and 47. With 100 characters that is five shots a frame instead of a
            // burst.
            if (Time.FrameCount % 20 == Seed % 20) _a.SetTrigger("ShootWeapon");
        }
    }

    /// <summary>Look-at IK toward a point ahead, on half the characters.</summary>
    private sealed class LookAhead : Component
    {
        protected override void OnAnimatorIK(int layer)
        {
            var a = GetComponent<Animator>()!;
            // The offset is along world axes and is added to the current position, so the target
            // travels with the character but does not turn with it.
            a.SetLookAtPosition(Transform.Position + new Vector3(3f, 1.5f, 10f));
            a.SetLookAtWeight(1f, 0.2f, 1f, 1f, 1f);
        }
    }
}
