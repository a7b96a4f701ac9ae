using Pelterfall.Engine.Scene;

/// <summary>A box piece of a level's structure. Only its health so far; shaking and bursting come with the destructibles.</summary>
public class Destructable : Component, IDamageable
{
    public float health = 100f;

    public void Damage(float damageAmount) => health -= damageAmount;
}
