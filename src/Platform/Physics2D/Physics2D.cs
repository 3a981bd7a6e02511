using Corvane.Platform.Core;
using Vector2 = System.Numerics.Vector2;

namespace Corvane.Platform.Physics2D;

/// <summary>The settings of the current engine's 2D world.</summary>
public static class Physics2D
{
    /// <summary>Placement units per second squared; (0, -9.81) until set. A canvas, with y down, wants a positive y.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.For(Engine.Current).Gravity;
        set => PhysicsWorld2D.For(Engine.Current).Gravity = value;
    }

    /// <summary>
    /// Makes the current engine's 2D world and runs the 2D paths once aside from it: a loading screen calls it so that
    /// the first 2D bodies of a scene do not pay for compiling them.
    /// </summary>
    public static void Prepare()
    {
        PhysicsWorld2D.For(Engine.Current);
        PhysicsWorld2D.Prewarm();
    }

    /// <summary>
    /// Steps a scratch world briefly on the calling thread, so that the code <see cref="Prepare"/> and the first balls
    /// run is compiled by then: for a worker while a loading screen shows. Touches no engine.
    /// </summary>
    public static void CompileAhead() => PhysicsWorld2D.Prewarm();

    /// <summary>Placement units in one simulated metre (1 until set); about 100 for balls measured in canvas units.</summary>
    public static float UnitsPerMeter
    {
        get => PhysicsWorld2D.For(Engine.Current).UnitsPerMeter;
        set => PhysicsWorld2D.For(Engine.Current).UnitsPerMeter = value;
    }
}
