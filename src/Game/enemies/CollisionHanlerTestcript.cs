using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Level;

namespace LimoStrike.Game.Enemies;

/// <summary>
/// Crash rules of the endless run, on the player's flying car. At start it lays the first environment chunk;
/// a "CreateENV" trigger lays the next one 499 m further on and a "DestroyENV" trigger removes the oldest
/// one it tracks. A "Fence" or "GameOver" obstacle hit ends the run; a "CloseCall" trigger flags a near miss.
/// See also: what a chunk holds is built in endless/EnvironmentChunk.cs and endless/SkyRoute.cs.
/// </summary>
public class CollisionHanlerTestcript : Behaviour
{
    /// <summary>The resource every chunk is instantiated from.</summary>
    public const string ChunkResource = "ENV FLYING CAR new";

    /// <summary>Where chunks stand: x and y of every chunk, and the distance between two.</summary>
    public static readonly Vector2 ChunkPosition = new(-71.268f, 84f);
    public const float ChunkLength = 499f;

    public const string CreateTag = "CreateENV";
    public const string DestroyTag = "DestroyENV";
    public const string FenceTag = "Fence";
    public const string GameOverTag = "GameOver";
    public const string CloseCallTag = "CloseCall";

    /// <summary>The player has passed a near-miss zone; the traffic remover clears it when it reads it set.</summary>
    public static bool closeCall = false;

    private float env_pos_z = 246f;
    private SceneObject? _EnviormentPrefab;
    private SceneObject? _CurrentEnviorment;
    public GamePlayUIHandler? _GamePlayUIHandler;
    private bool shouldDestroy = false;

    public override void OnStarted()
    {
        _CurrentEnviorment = SpawnChunk();
        if (_CurrentEnviorment is not null)
        {
            for (int i = 0; i < _CurrentEnviorment.ChildCount; i++)
            {
                SceneObject child = _CurrentEnviorment.GetChild(i);
                if (child.Tag == CreateTag)
                {
                    child.SetActive(true);
                }
            }
        }
        _EnviormentPrefab = _CurrentEnviorment;
    }

    public override void OnControllerHit(ControllerHit hit) => OnCollisionEntered(hit.HitObject);

    public override void OnContact(Contact contact) => OnCollisionEntered(contact.Other.SceneObject);

    /// <summary>The rule for a solid obstacle run into: fences and game-over blocks end the run.</summary>
    public void OnCollisionEntered(SceneObject other)
    {
        if (other.Tag == FenceTag || other.Tag == GameOverTag)
        {
            other.SetActive(false);
            _GamePlayUIHandler?.ShowGameOverDialog(true);
        }
    }

    public override void OnTriggerEntered(Collider other)
    {
        SceneObject o = other.SceneObject;
        if (o.Tag == CreateTag)
        {
            shouldDestroy = true;
            o.SetActive(false);
            env_pos_z += ChunkLength;
            _CurrentEnviorment = SpawnChunk();
        }
        else if (shouldDestroy && o.Tag == DestroyTag)
        {
            o.SetActive(false);
            Runtime.Destroy(_EnviormentPrefab);
            _EnviormentPrefab = _CurrentEnviorment;
        }
        else if (o.Tag == CloseCallTag)
        {
            closeCall = true;
        }
    }

    /// <summary>z of the newest chunk.</summary>
    public float NewestChunkZ => env_pos_z;

    private SceneObject? SpawnChunk()
    {
        Template? chunk = Runtime.Resources.Load<Template>(ChunkResource);
        if (chunk is null)
        {
            Log.Write("Resource missing: " + ChunkResource);
            return null;
        }
        return Runtime.Instantiate(chunk, new Vector3(ChunkPosition.X, ChunkPosition.Y, env_pos_z), Quaternion.Identity);
    }
}
