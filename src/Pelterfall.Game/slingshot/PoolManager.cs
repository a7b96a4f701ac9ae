using System.Numerics;
using Pelterfall.Engine.Physics;
using Pelterfall.Engine.Pools;
using Pelterfall.Engine.Scene;

/// <summary>
/// Holds every object pool of the game scene: one ball pool per skin, the exploding ball, debris
/// cubes, reward texts, coins and level voxels. Spawns debris cubes and reward texts itself.
/// </summary>
public class PoolManager : Component
{
    /// <summary>Reward texts appear at most this far either side of their anchor.</summary>
    public const float RewardTextSpread = 0.8f;

    public ObjectPool[] ballsPool = Array.Empty<ObjectPool>();
    public ObjectPool Fireball = null!;
    public static PoolManager? Instance;
    public ObjectPool smallCubes = null!;
    public ObjectPool rewardTextPool = null!;
    public Transform rewardTextSpawnPos = null!;
    public ObjectPool[] coinsPool = Array.Empty<ObjectPool>();
    public ObjectPool voxelsPool = null!;

    protected override void OnCreated() => SingleInstance.Claim(ref Instance, this);

    /// <summary>One debris cube at <paramref name="spawnPos"/>, turned at random; its body for the caller to push.</summary>
    public Rigidbody cubeRb(Vector3 spawnPos) =>
        smallCubes.Spawn(spawnPos, Host.Random.Rotation).GetComponent<Rigidbody>()!;

    /// <summary>A reward text near its anchor, sent on its way with the amount.</summary>
    public void spawnRewardText(BigNumber rewardAmount)
    {
        var anchor = rewardTextSpawnPos.Position;
        float x = Host.Random.Range(anchor.X - RewardTextSpread, anchor.X + RewardTextSpread);
        var text = rewardTextPool.Spawn(new Vector3(x, anchor.Y, anchor.Z), rewardTextSpawnPos.Rotation);
        text.GetComponent<RewardText>()!.textTween(rewardAmount);
    }
}
