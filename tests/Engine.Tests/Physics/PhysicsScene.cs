/*
 * Gives the physics tests a quiet runtime of their own and a recorder for callbacks. A test
 * creates a PhysicsScene, adds objects with Add or Floor, advances time with Frames and disposes
 * the scene at the end. CallbackLog is attached like any other component and collects what its
 * object receives, as text lines for order and counts and as whole objects for details.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Physics;

/// <summary>A runtime with helpers to place objects and step frames of 1/60 s.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The fresh GUID keeps scenes that exist at the same time from sharing a data folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "limo-physics-" + Guid.NewGuid().ToString("N"));

    public PhysicsScene()
    {
        Runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir, LogToConsole = false, LogToFile = false });
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Position and components are set before Instantiate, so the object enters the runtime
    /// complete and in place.
    /// </summary>
    public SceneObject Add(string name, Vector3 position, params Component[] components)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = position;
        foreach (Component c in components)
        {
            o.AddComponent(c);
        }
        return Runtime.Instantiate(o);
    }

    /// <summary>A static floor 100 x 1 x 100 whose top is at y = 0.</summary>
    public SceneObject Floor() => Add("Floor", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(100, 1, 100) });

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Tick(Frame);
        }
    }

    public void Dispose()
    {
        // The runtime goes first, so that it is done with the folder before the folder is deleted.
        // An IOException, which includes a missing folder, is swallowed so that cleanup cannot
        // fail a test.
        Runtime.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes every physics callback its object receives, with the frame it came in.</summary>
internal sealed class CallbackLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public readonly List<ControllerHit> Hits = new();

    private long FrameNo => Runtime.Time.FrameCount;

    public override void OnContact(Contact contact)
    {
        Contacts.Add(contact);
        Lines.Add($"{FrameNo} contact {contact.OtherObject.Name}");
    }

    public override void OnTriggerEntered(Collider other) => Lines.Add($"{FrameNo} enter {other.SceneObject.Name}");

    public override void OnTriggerExited(Collider other) => Lines.Add($"{FrameNo} exit {other.SceneObject.Name}");

    public override void OnControllerHit(ControllerHit hit)
    {
        Hits.Add(hit);
        Lines.Add($"{FrameNo} hit {hit.HitObject.Name}");
    }

    /// <summary>
    /// Takes the second word as the kind: "12 enter Car" counts for "enter". Spaces in an object's
    /// name do no harm, as the name comes last.
    /// </summary>
    public int Count(string kind) => Lines.Count(l => l.Split(' ')[1] == kind);
}
