using Gapwalker.Engine;

namespace Gapwalker.Game;

/// <summary>Names the two parts of a platform the controller needs; set in the template.</summary>
public sealed class Floor : Component
{
    public GameObject? fe2;
    public GameObject? red;

    /// <summary>The edge marker: the next stick's base stands here.</summary>
    public GameObject Fe2 => fe2!;

    /// <summary>The red bonus zone.</summary>
    public GameObject Red => red!;
}
