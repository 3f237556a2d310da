namespace Pebblix.Game.Sim;

/// <summary>
/// One generated input for the fuzzer: what it is (<see cref="Kind"/>, a short <see cref="Input"/> to
/// reproduce it by hand), whether it is known to be bad (then the loader must refuse it or say so in the
/// log), and the run that feeds it to the real loader and checks what the game made of it.
/// </summary>
public sealed class FuzzCase
{
    public int Index;
    public string Kind;
    public string Input;
    /// <summary>Damaged or out of bounds: taking it without a warning or an error is a silent acceptance.</summary>
    public bool Bad;
    /// <summary>Feeds the input; returns null when the game's state afterwards is sound, else what is wrong.</summary>
    public Func<string> Run;
}
