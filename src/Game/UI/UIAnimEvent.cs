namespace Pebblix.Game.UI;

/// <summary>A call placed in a clip: at <see cref="time"/> seconds, every component on the animator's object with a public parameterless method of that name gets it called.</summary>
public class UIAnimEvent
{
    public float time;
    public string function;
}
