namespace Ruckmoor.Game.Content.Sounds.Music;

/// <summary>A piece of music: its tempo, the sections it is made of and the order they play in.</summary>
internal sealed class Song
{
    public Song(string name, float bpm, bool loops, Section[] sections, int[] order)
    {
        Name = name;
        Bpm = bpm;
        Loops = loops;
        Sections = sections;
        Order = order;
    }

    public string Name { get; }
    public float Bpm { get; }
    /// <summary>A loop lets the last section's tail ring into the first.</summary>
    public bool Loops { get; }
    public Section[] Sections { get; }
    public int[] Order { get; }
}

/// <summary>A few bars of a song, written by code into a <see cref="Score"/>.</summary>
internal sealed class Section
{
    public Section(int bars, Action<Score> write)
    {
        Bars = bars;
        Write = write;
    }

    public int Bars { get; }
    public Action<Score> Write { get; }
}
