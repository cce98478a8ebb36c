using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Physics;

namespace NovaSortie.Game.Aliens;

/// <summary>
/// Brings a new alien ship every 10.5 s to a random point of the 30 × 40 area whose lower-left corner
/// is the spawner, for as long as the scene lives. A new point is drawn every 9.5 s. While
/// <see cref="MaxLiveShips"/> of its ships are alive the spawner waits: a ship left alone would
/// otherwise gather aliens without end until the frames slow down.
/// </summary>
public class AlienSpawn : Behaviour
{
    [SceneSet] public Rigidbody2D AlienSpaceshipRB = null!;
    [SceneSet] public SceneObject AlienSpawner = null!;
    public float xCoordinates;
    public float yCoordinates;
    public Vector2 AlienSpawnLocation;

    public const float AreaWidth = 30f;
    public const float AreaHeight = 40f;
    public const int MaxLiveShips = 30;

    private readonly List<SceneObject> liveShips = [];

    // Draws are whole steps of a fine grid, so both edges of the area can come up.
    internal const int DrawSteps = 1 << 24;

    public override void Start()
    {
        InvokeRepeating(AssignLocations, 1f, 9.5f);
        InvokeRepeating(SpawnAliens, 1.5f, 10.5f);
    }

    private void AssignLocations()
    {
        var corner = AlienSpawner.Position;
        xCoordinates = Inclusive(corner.X, corner.X + AreaWidth, Runtime.Random.Next(DrawSteps + 1));
        yCoordinates = Inclusive(corner.Y, corner.Y + AreaHeight, Runtime.Random.Next(DrawSteps + 1));
        AlienSpawnLocation = new Vector2(xCoordinates, yCoordinates);
    }

    /// <summary>The point <paramref name="step"/> of <see cref="DrawSteps"/> along [low, high], both ends included.</summary>
    internal static float Inclusive(float low, float high, int step) =>
        step >= DrawSteps ? high : low + (high - low) * ((float)step / DrawSteps);

    private void SpawnAliens()
    {
        liveShips.RemoveAll(static ship => ship.IsDestroyed);
        if (liveShips.Count >= MaxLiveShips) return;
        liveShips.Add(Instantiate(AlienSpaceshipRB.GameObject, new Vector3(AlienSpawnLocation, 0f), AlienSpawner.Rotation));
    }
}
