namespace TileLegion.Engine.UI;

/// <summary>Small numeric helpers of the UI.</summary>
public static class UiMath
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring that
    /// takes about <paramref name="smoothTime"/> seconds; <paramref name="velocity"/> carries the state between calls.
    /// Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float goal = target;
        float maxChange = maxSpeed * smoothTime;
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = dt > 0 ? (output - goal) / dt : 0f;
        }
        return output;
    }
}
