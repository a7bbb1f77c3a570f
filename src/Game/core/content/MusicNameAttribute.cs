namespace CouchMonsters;

/// <summary>Names a music track of the catalogue ("Sounds/Musics").</summary>
public sealed class MusicNameAttribute : ContentNameAttribute
{
    public override string Describe() => "music";
}
