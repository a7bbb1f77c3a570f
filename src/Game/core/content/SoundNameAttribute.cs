namespace CouchMonsters;

/// <summary>Names a sound effect of the catalogue ("Sounds/Effects"), as <see cref="Brenvik.Kelstra.SoundManager.PlayEffect(string, float, string, float)"/> takes it.</summary>
public sealed class SoundNameAttribute : ContentNameAttribute
{
    public override string Describe() => "sound effect";
}
