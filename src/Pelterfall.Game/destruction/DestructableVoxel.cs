using Pelterfall.Engine.Scene;

/// <summary>One voxel of a level's structure. Only its health so far; breaking loose comes with the destructibles.</summary>
public class DestructableVoxel : Component, IDamageable
{
    public float health = 1f;

    public void Damage(float damageAmount) => health -= damageAmount;
}
