/// <summary>The one experience-style cost curve behind every upgrade price.</summary>
public static class UpgradeCostCurve
{
    /// <summary>
    /// Sum over i = 1..level of floor(powerMultiplier^(i / divisionMultiplier) × additionMultiplier + i),
    /// a quarter of it rounded, plus startingValue, rounded again. Single precision throughout and
    /// ties to even, so the prices match the shop's tables to the coin.
    /// </summary>
    public static float calculateRequiredXp(int level, float additionMultiplier, float powerMultiplier,
        float divisionMultiplier, float startingValue)
    {
        float sum = 0f;
        for (int i = 1; i <= level; i++)
        {
            float power = MathF.Pow(powerMultiplier, i / divisionMultiplier);
            float scaled = power * additionMultiplier;
            sum += MathF.Floor(scaled + i);
        }

        float x = MathF.Round(sum * 0.25f, MidpointRounding.ToEven);
        x += startingValue;
        return MathF.Round(x, MidpointRounding.ToEven);
    }
}
