/*
 * Gives the input tests a world, its captured log and a small known binding table. A test changes
 * Script or Input, calls Step to run one frame, and reads the result through Input or Button.
 * Disposing the fixture disposes the world.
 */
namespace Zonefall.Engine.Tests.Input;

/// <summary>A world with a small binding table, stepped at 60 frames a second.</summary>
public sealed class InputFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    public const string Bindings = """
    {
      "buttons": {
        "Jump":   { "keys": ["Space"], "gamepad": ["A"] },
        "Fire1":  { "mouse": ["Left"], "gamepad": ["RightTrigger"] },
        "Sprint": { "keys": ["LeftShift", "RightShift"] },
        "Change": { "keys": ["X"], "wheel": true }
      },
      "axes": {
        "Horizontal": { "negative": ["A", "Left"], "positive": ["D", "Right"], "gamepad": "LeftX", "deadZone": 0.2, "sensitivity": 3, "gravity": 3, "snap": true },
        "Mouse X": { "mouse": "X", "mouseScale": 0.1, "gamepad": "RightX" },
        "Mouse Y": { "mouse": "Y", "mouseScale": 0.1 }
      }
    }
    """;

    /// <summary>
    /// The log exists before the world so that start-up messages are captured as well. Parse errors
    /// in the given text go to the same log, where a test can count them. Passing null skips
    /// loading a table here.
    /// </summary>
    public InputFixture(string? bindings = Bindings)
    {
        Log = new EngineLog { ToConsole = false }.Capture();
        World = TestWorld.Create(log: Log);
        if (bindings is not null) World.Input.LoadBindings(InputBindings.Parse(bindings, "test bindings", Log));
    }

    public World World { get; }
    public EngineLog Log { get; }
    public InputSystem Input => World.Input;
    /// <summary>
    /// Scripted device state goes in here and reaches the buttons and axes with the next Step.
    /// </summary>
    public ScriptedInput Script => World.Input.Scripted;

    public void Step() => World.Step(Dt);

    /// <summary>Held, down and up of a button, as "HDU" letters, "-" for each that is off.</summary>
    public string Button(string name) =>
        $"{(Input.GetButton(name) ? 'H' : '-')}{(Input.GetButtonDown(name) ? 'D' : '-')}{(Input.GetButtonUp(name) ? 'U' : '-')}";

    public void Dispose() => World.Dispose();
}
