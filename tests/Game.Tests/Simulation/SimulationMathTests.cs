using Boltwork.Platform;
using Mono.Cecil;

namespace Boltwork.Game.Tests.Simulation;

/// <summary>
/// The simulation (physics, vehicles, drive controller, and whatever builds a level's or a car's
/// shapes) gives the same steps on every machine only if it never calls the platform's C library
/// for trigonometry or exponentials: those differ in their last bits between operating systems.
/// These tests read the compiled code of the game, the engine and the physics library and name
/// any such call outside the code that only draws, sounds or animates the screens.
/// </summary>
public class SimulationMathTests
{
    /// <summary>Functions whose results depend on the platform (the C library behind them, or an angle turned into sines inside the runtime).</summary>
    private static readonly HashSet<string> PlatformDependent =
    [
        "Sin", "Cos", "Tan", "Asin", "Acos", "Atan", "Atan2", "Exp", "Log", "Log10", "Log2", "Pow", "Cbrt",
        "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh", "SinCos", "Hypot", "ReciprocalEstimate", "ReciprocalSqrtEstimate",
        "CreateFromAxisAngle", "CreateFromYawPitchRoll", "Slerp", "CreateRotationX", "CreateRotationY", "CreateRotationZ", "CreateRotation",
    ];

    private static readonly HashSet<string> MathTypes =
    [
        "System.Math", "System.MathF", "System.Double", "System.Single", "System.Numerics.Quaternion", "System.Numerics.Matrix4x4",
        "Jitter2.LinearMath.JMatrix", "Jitter2.LinearMath.JQuaternion", "Jitter2.LinearMath.MathHelper",
    ];

    /// <summary>
    /// Code that only draws, plays sound, animates the screens or decides like a player (whose
    /// decisions a run records as inputs), with the reason it may use the platform's functions.
    /// </summary>
    private static readonly HashSet<string> DisplayOnly =
    [
        "Boltwork.Platform.Camera", "Boltwork.Platform.ViewFrustum", "Boltwork.Platform.ShadowFit", "Boltwork.Platform.RenderSystem",
        "Boltwork.Platform.SceneLighting", "Boltwork.Platform.MeshGeometry", "Boltwork.Platform.Puffs", "Boltwork.Platform.KeyframeAnimation",
        "Boltwork.Platform.MusicLoop", "Boltwork.Platform.SoundSynth", "Boltwork.Platform.Vehicles.EngineTone", "Boltwork.Platform.Vehicles.TireEffects",
        "Boltwork.Platform.UI.Canvas", "Boltwork.Platform.UI.Icon", "Boltwork.Platform.UI.ScrollView",
        // Moving bodies are drawn between their steps; the step itself never reads the drawn pose.
        "Boltwork.Platform.PhysicsWorld::PrepareDrawnPoses",
        "Boltwork.Game.Driving.CameraController", "Boltwork.Game.Driving.DriveFraming", "Boltwork.Game.Driving.FixedRotation",
        "Boltwork.Game.Flow.WinBurst", "Boltwork.Game.Inventory.PartSelector", "Boltwork.Game.Persistence.ModelDisplay",
        "Boltwork.Game.Content.StartScene", "Boltwork.Game.Content.PickFlight", "Boltwork.Game.Content.GoalDriver",
        // The keyboard driver decides like a player: a run records the keys it pressed, not its thinking.
        "Boltwork.Game.Content.KeyboardDriver", "Boltwork.Game.Content.RouteLine",
    ];

    private static ModuleDefinition Load(System.Reflection.Assembly assembly)
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        return ModuleDefinition.ReadModule(assembly.Location, new ReaderParameters { AssemblyResolver = resolver });
    }

    private static bool IsPlatformDependent(MethodReference called) =>
        MathTypes.Contains(called.DeclaringType.FullName) && PlatformDependent.Contains(called.Name);

    private static string Outermost(TypeDefinition type)
    {
        while (type.DeclaringType != null) type = type.DeclaringType;
        return type.FullName;
    }

    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void NothingButDrawingAndSoundCallsThePlatformsTrigonometry(string assembly)
    {
        using var module = Load((assembly == "game" ? typeof(Boltwork.Game.Driving.DriveController) : typeof(PhysicsWorld)).Assembly);
        var offenders = new SortedSet<string>();
        foreach (var type in module.GetTypes())
        {
            var owner = Outermost(type);
            if (DisplayOnly.Contains(owner)) continue;
            foreach (var method in type.Methods)
            {
                if (!method.HasBody || DisplayOnly.Contains(owner + "::" + method.Name)) continue;
                foreach (var instruction in method.Body.Instructions)
                    if (instruction.Operand is MethodReference called && IsPlatformDependent(called))
                        offenders.Add($"{type.FullName}.{method.Name} calls {called.DeclaringType.Name}.{called.Name} (use PortableMath)");
            }
        }
        Assert.Empty(offenders);
    }

    /// <summary>
    /// Everything the physics library's step can reach (following calls, delegates and overrides
    /// within the library) uses only exact arithmetic and square roots: a new version that brings in
    /// a sine or an exponential fails here before it can change a replay.
    /// </summary>
    [Fact]
    public void ThePhysicsLibrarysStepCallsNoPlatformTrigonometry()
    {
        using var module = Load(PhysicsWorld.LibraryAssembly);
        var methods = module.GetTypes().SelectMany(t => t.Methods).Where(m => m.HasBody).ToList();
        var byName = methods.Where(m => m.IsVirtual).GroupBy(m => m.Name).ToDictionary(g => g.Key, g => g.ToList());
        var pending = new Stack<MethodDefinition>(methods.Where(m => m.DeclaringType.FullName == "Jitter2.World" && m.Name == "Step"));
        Assert.NotEmpty(pending);
        var seen = new HashSet<MethodDefinition>();
        var offenders = new SortedSet<string>();
        while (pending.Count > 0)
        {
            var method = pending.Pop();
            if (!seen.Add(method)) continue;
            foreach (var instruction in method.Body.Instructions)
            {
                if (instruction.Operand is not MethodReference called) continue;
                if (IsPlatformDependent(called)) offenders.Add($"{method.DeclaringType.Name}.{method.Name} calls {called.DeclaringType.Name}.{called.Name}");
                if (called.DeclaringType.Scope != module && called.DeclaringType.Module != module) continue;
                var target = called.Resolve();
                if (target == null) continue;
                if (target.HasBody) pending.Push(target);
                if (target.IsVirtual && byName.TryGetValue(target.Name, out var overrides))
                    foreach (var o in overrides) pending.Push(o);
            }
        }
        Assert.True(seen.Count > 200, $"only {seen.Count} methods reached from the step: the search lost its way");
        Assert.Empty(offenders);
    }
}
