namespace Native;

/// <summary>A record the reference pool may hold: reset by <see cref="Clear"/> when it goes back.</summary>
public interface IReference
{
    void Clear();
}
