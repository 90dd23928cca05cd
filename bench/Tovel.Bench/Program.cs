using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Running;
using Raylib_cs;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Raylib;
using Tovel.Engine.Rendering;
using Tovel.Engine.Scenes;
using Tovel.Engine.Storage;
using Tovel.Flow;
using Tovel.Showcase;
using EngineMesh = Tovel.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Tovel.Bench;

/// <summary>
/// Benchmarks; the cases are listed in <see cref="BenchCases"/>. In the window, timed frame by
/// frame: <c>start-scene</c> (our layer against bare raylib loops drawing the same meshes, in the
/// same run), <c>ui</c> (500 widgets and language switches), <c>map-scene</c> (drawing the largest
/// map), <c>boot</c> (the game's start, a quick game and its map with the units) and
/// <c>game-scene</c> (the game scene with its HUD and 30 pupils walking on the largest map).
/// Headless, timed by their own loops: <c>shell-buttons</c>, <c>menu</c> (start-up to the main
/// menu, and a quick game's start) and <c>soak</c>. Headless, on BenchmarkDotNet: <c>random</c>
/// (the seeded generator), <c>nrbf</c> (the save format), <c>path</c> (a route across the largest
/// map), <c>mapgen</c> (making it), <c>data-load</c> (the designer data), <c>frame</c> (a frame of
/// 2,000 idle behaviours), <c>turn</c> (the end of a day of a new game of 30 pupils, with and without
/// the autosave), <c>unit-stats</c> (a tribe-wide statistic over 30 pupils), <c>units</c> (a new
/// game of 30 pupils), <c>buildings</c> (a phase change with 20 buildings), <c>building-records</c>
/// (a run with 20 buildings saved and restored), <c>save</c> (the autosave of the largest map with
/// 30 pupils: save, read and check, full restore), <c>walk</c> (a frame of 30 pupils walking on the
/// largest map), <c>eligibility</c> (the work-eligibility questions on the largest map),
/// <c>action</c> (the start of an action phase with 30 pupils at work on the largest map),
/// <c>unit-window</c> (a display and a phase change with 30 pupils) and <c>build-menu</c> (the build
/// menu's appendix category and a category change on the largest map); <c>headless</c> runs them all.
/// </summary>
public static class Program
{
    private const int Props = 2000;

    /// <summary>
    /// Set by the set-up check (<see cref="BenchCases.RunOnce"/>, or <c>--once</c> after a case's
    /// name): every timed loop of a case runs one pass, so the case's set-up and one measure run.
    /// </summary>
    internal static bool Once { get; set; }

    /// <summary>The passes of a timed loop: <paramref name="n"/>, or one in the set-up check.</summary>
    internal static int Frames(int n) => Once ? 1 : n;

    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "";
        if (which == "headless")
        {
            return RunHeadless(BenchCases.HeadlessBenchmarks, args[1..]);
        }
        if (BenchCases.Find(which) is { } bench)
        {
            return args is [_, "--once"] ? BenchCases.RunOnce(bench) : bench.Run(args[1..]);
        }
        Console.Error.WriteLine("usage: Tovel.Bench " + Names(BenchKind.window) + "   (in the window)");
        Console.Error.WriteLine("       Tovel.Bench " + Names(BenchKind.loop) + "   (headless)");
        Console.Error.WriteLine("       Tovel.Bench headless | " + Names(BenchKind.headless) + " [BenchmarkDotNet options]");
        Console.Error.WriteLine("       Tovel.Bench CASE --once   (the case's set-up and one pass of each measure)");
        return 2;
    }

    private static string Names(BenchKind kind) => string.Join(" | ", BenchCases.All.Where(c => c.Kind == kind).Select(static c => c.Name));

    /// <summary>Runs headless cases on BenchmarkDotNet with the short in-process job; 1 when one of them failed.</summary>
    internal static int RunHeadless(Type[] benchmarks, string[] options)
    {
        var summaries = BenchmarkRunner.Run(benchmarks, HeadlessConfig.Create(), options);
        return summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success)) ? 1 : 0;
    }

    internal static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values[values.Count / 2];
    }

    internal static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Whether there is a display for a window case; without one, says so on the error output.</summary>
    internal static bool HasDisplay(string name)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return true;
        }
        Console.Error.WriteLine(name + " needs a display (run it under xvfb-run -a)");
        return false;
    }

    /// <summary>
    /// <paramref name="measure"/> run with the game's data in a folder of its own, named after the
    /// case; afterwards <paramref name="after"/>, the whole game reset and the folder dropped.
    /// </summary>
    internal static int InDataFolder(string name, Func<int> measure, Action? after = null)
    {
        var folder = Directory.CreateTempSubdirectory("tovel-bench-" + name + "-");
        try
        {
            DataFolder.CommandLinePath = folder.FullName;
            return measure();
        }
        finally
        {
            DataFolder.CommandLinePath = null;
            after?.Invoke();
            GameState.Reset();
            folder.Delete(recursive: true);
        }
    }

    internal static class StartSceneBench
    {
        private static int Warmup => Program.Frames(20);
        private static int Measured => Program.Frames(150);
        private static int Rounds => Program.Frames(6);

        public static int Run()
        {
            if (!HasDisplay("start-scene"))
            {
                return 1;
            }
            EngineLoop.Reset();
            Screen.TargetFrameRate = 0;
            Screen.VSync = false;
            using var window = new GameWindow { ReadInput = false };
            window.Open("Tovel bench", 1280, 720);
            StartScene.Register(Props);
            SceneManager.LoadAsync(StartScene.SceneName);
            window.RunFrame();
            var camera = Camera.Main!;
            var hover = camera.WorldToScreenPoint(StartScene.CellTop(6, 5));
            InputState.Queue(InputEvent.Move(new Vector2(hover.X, hover.Y)));

            var counts = window.Renderer.LastCounts;
            // TOVEL_BENCH_SPLIT=1 also times the parts of our frame on their own.
            if (Environment.GetEnvironmentVariable("TOVEL_BENCH_SPLIT") is not null)
            {
                Report("audio update alone", Measure(() => window.Audio.Update(1d / 60d)));
                Report("engine loop alone", Measure(() => EngineLoop.RunFrame(1f / 60f)));
                Report("drawing alone", Measure(() => { RL.BeginDrawing(); window.Renderer.Draw(); RL.EndDrawing(); }));
            }

            // The same meshes as raylib meshes in raylib's own right-handed world (z negated and each
            // triangle reversed, as our upload does), drawn with the same shading: the same pixels.
            var scene = CaptureScene(camera);
            using var bare = new BareLoop(scene);
            // Rounds alternate between the three loops so that a busy machine weighs on all alike.
            var ours = new List<double>();
            var bareEach = new List<double>();
            var bareBaked = new List<double>();
            for (var round = 0; round < Rounds; round++)
            {
                ours.AddRange(Measure(() => window.RunFrame()));
                bareEach.AddRange(Measure(bare.DrawEachObject));
                bareBaked.AddRange(Measure(bare.DrawBaked));
            }

            Console.WriteLine($"start-scene: 25x25 hex field + {Props} props, 1280x720 ({counts.Static} baked renderers in {counts.Batches} meshes, {counts.Dynamic} drawn alone)");
            Report("our layer", ours);
            Report("bare raylib, one DrawMesh per object", bareEach);
            Report("bare raylib, same geometry baked", bareBaked);
            Console.WriteLine($"ratio our layer / bare baked (frame time): {F(Median(ours) / Median(bareBaked))}");
            Console.WriteLine($"ratio our layer / bare per object (frame time): {F(Median(ours) / Median(bareEach))}");
            EngineLoop.Reset();
            return 0;
        }

        private static void Report(string name, List<double> frameMs)
        {
            var median = Median(frameMs);
            Console.WriteLine($"  {name,-40} median {F(median)} ms/frame = {F(1000.0 / median)} fps");
        }

        private static List<double> Measure(Action frame)
        {
            for (var i = 0; i < Warmup; i++)
            {
                frame();
            }
            var times = new List<double>(Measured);
            var sw = new Stopwatch();
            for (var i = 0; i < Measured; i++)
            {
                sw.Restart();
                frame();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            return times;
        }

        private static List<(EngineMesh Mesh, Matrix4x4 World, Tovel.Engine.Core.Color Tint, Tovel.Engine.Core.Color Emission)> CaptureScene(Camera camera)
        {
            _ = camera;
            var list = new List<(EngineMesh, Matrix4x4, Tovel.Engine.Core.Color, Tovel.Engine.Core.Color)>();
            foreach (var r in SceneObjects.FindAll<MeshRenderer>())
            {
                var m = r.DrawMaterial;
                list.Add((r.Mesh!, r.Transform.LocalToWorld, m?.BaseColor ?? Tovel.Engine.Core.Color.White, m?.EmissionColor ?? Tovel.Engine.Core.Color.Black));
            }
            return list;
        }
    }

    /// <summary>A plain raylib program drawing the captured scene: Camera3D, BeginMode3D, DrawMesh.</summary>
    private sealed unsafe class BareLoop : IDisposable
    {
        private static readonly Matrix4x4 _flip = Matrix4x4.CreateScale(1f, 1f, -1f);
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Vector4 Tint, Vector3 Emission)> _objects = [];
        private readonly List<Raylib_cs.Mesh> _baked = [];
        private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> _shared = [];
        private readonly Shader _shader;
        private readonly Raylib_cs.Material _material;
        private readonly Camera3D _camera;
        private readonly int _base;
        private readonly int _emission;

        public BareLoop(List<(EngineMesh Mesh, Matrix4x4 World, Tovel.Engine.Core.Color Tint, Tovel.Engine.Core.Color Emission)> scene)
        {
            _shader = RL.LoadShaderFromMemory(StandardShader.VertexSource, StandardShader.FragmentSource);
            _material = RL.LoadMaterialDefault();
            _material.Shader = _shader;
            _base = RL.GetShaderLocation(_shader, "baseColor");
            _emission = RL.GetShaderLocation(_shader, "emission");
            var toLight = -StartScene.LightDirection;
            toLight.Z = -toLight.Z;
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "toLight"), toLight, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "lightColor"), new Vector3(StartScene.LightIntensity), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "ambient"), new Vector3(StartScene.Ambient.R, StartScene.Ambient.G, StartScene.Ambient.B), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(_shader, RL.GetShaderLocation(_shader, "lit"), 1f, ShaderUniformDataType.Float);

            var flipPos = StartScene.CameraPosition with { Z = -StartScene.CameraPosition.Z };
            var flipTarget = StartScene.CameraTarget with { Z = -StartScene.CameraTarget.Z };
            _camera = new Camera3D(flipPos, flipTarget, Vector3.UnitY, StartScene.CameraSize * 2f, CameraProjection.Orthographic);

            var bakeVerts = new List<(Vector3 P, Vector3 N, Tovel.Engine.Core.Color C, Vector3 E)>();
            foreach (var (mesh, world, tint, emission) in scene)
            {
                if (!_shared.TryGetValue(mesh, out var rm))
                {
                    rm = Upload(ExpandFlipped(mesh, Matrix4x4.Identity, Tovel.Engine.Core.Color.White, Vector3.Zero));
                    _shared[mesh] = rm;
                }
                _objects.Add((rm, Matrix4x4.Transpose(_flip * world * _flip), new Vector4(tint.R, tint.G, tint.B, tint.A), new Vector3(emission.R, emission.G, emission.B)));
                bakeVerts.AddRange(ExpandFlipped(mesh, world, tint, new Vector3(emission.R, emission.G, emission.B)));
                if (bakeVerts.Count >= 48 * 1024)
                {
                    _baked.Add(Upload(bakeVerts));
                    bakeVerts.Clear();
                }
            }
            if (bakeVerts.Count > 0)
            {
                _baked.Add(Upload(bakeVerts));
            }
        }

        public void DrawEachObject()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(31, 36, 46, 255));
            RL.BeginMode3D(_camera);
            foreach (var (mesh, transform, tint, emission) in _objects)
            {
                RL.SetShaderValue(_shader, _base, tint, ShaderUniformDataType.Vec4);
                RL.SetShaderValue(_shader, _emission, emission, ShaderUniformDataType.Vec3);
                RL.DrawMesh(mesh, _material, transform);
            }
            RL.EndMode3D();
            RL.EndDrawing();
        }

        public void DrawBaked()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(31, 36, 46, 255));
            RL.BeginMode3D(_camera);
            RL.SetShaderValue(_shader, _base, Vector4.One, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(_shader, _emission, Vector3.Zero, ShaderUniformDataType.Vec3);
            foreach (var mesh in _baked)
            {
                RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
            }
            RL.EndMode3D();
            RL.EndDrawing();
        }

        /// <summary>
        /// Triangles of an engine mesh in raylib's world: z negated and each triangle reversed, so
        /// that the tops face the camera. Without the reversal the culling keeps the inner faces,
        /// and the baseline draws a dark field with far fewer pixels than the game does.
        /// </summary>
        private static List<(Vector3 P, Vector3 N, Tovel.Engine.Core.Color C, Vector3 E)> ExpandFlipped(EngineMesh mesh, Matrix4x4 world, Tovel.Engine.Core.Color tint, Vector3 emission)
        {
            var list = new List<(Vector3, Vector3, Tovel.Engine.Core.Color, Vector3)>(mesh.Indices.Length);
            var indices = mesh.Indices;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                Add(indices[t]);
                Add(indices[t + 2]);
                Add(indices[t + 1]);
            }
            return list;

            void Add(int i)
            {
                var p = Vector3.Transform(mesh.Vertices[i], world);
                var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
                var c = (mesh.Colors is { } cs ? cs[i] : Tovel.Engine.Core.Color.White) * tint;
                list.Add((p with { Z = -p.Z }, n with { Z = -n.Z }, c, emission));
            }
        }

        private static Raylib_cs.Mesh Upload(List<(Vector3 P, Vector3 N, Tovel.Engine.Core.Color C, Vector3 E)> verts)
        {
            var n = verts.Count;
            var mesh = new Raylib_cs.Mesh
            {
                VertexCount = n,
                TriangleCount = n / 3,
                Vertices = (float*)RL.MemAlloc((uint)(n * 12)),
                Normals = (float*)RL.MemAlloc((uint)(n * 12)),
                Colors = (byte*)RL.MemAlloc((uint)(n * 4)),
                Tangents = (float*)RL.MemAlloc((uint)(n * 16)),
            };
            for (var i = 0; i < n; i++)
            {
                var (p, nn, c, e) = verts[i];
                mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
                mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
                var (r, g, b, a) = c.ToBytes();
                mesh.Colors[i * 4] = r; mesh.Colors[i * 4 + 1] = g; mesh.Colors[i * 4 + 2] = b; mesh.Colors[i * 4 + 3] = a;
                mesh.Tangents[i * 4] = e.X; mesh.Tangents[i * 4 + 1] = e.Y; mesh.Tangents[i * 4 + 2] = e.Z; mesh.Tangents[i * 4 + 3] = 0f;
            }
            RL.UploadMesh(ref mesh, false);
            return mesh;
        }

        public void Dispose()
        {
            foreach (var m in _shared.Values)
            {
                RL.UnloadMesh(m);
            }
            foreach (var m in _baked)
            {
                RL.UnloadMesh(m);
            }
            RL.UnloadShader(_shader);
        }
    }
}
