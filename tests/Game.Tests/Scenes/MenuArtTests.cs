namespace Coachline.Game.Tests.Scenes;

/// <summary>What only a screen or a speaker shows is made when one first asks for it.</summary>
[Collection(RunStateCollection.Name)]
public class MenuArtTests
{
    [Fact]
    public void The_showrooms_posters_sign_and_music_wait_for_a_reader()
    {
        PlayerVehicle.Active = null;
        using var g = new GameTestHost();
        GameScenes.Register(g.Runtime.Scenes);
        g.Load(SceneNames.MainMenu);
        g.Step(10);

        var art = g.Scene.AllComponents<MeshVisual>().Select(v => v.Material?.MainTexture)
            .Where(t => t != null && (t.Name.StartsWith("Poster", StringComparison.Ordinal) || t.Name == "Showroom sign")).Distinct().ToList();
        Assert.Equal(4, art.Count);
        Assert.All(art, t => Assert.False(t.IsPainted, t.Name));
        // Read, a poster has its gradient and its white headline.
        var poster = art.First(t => t.Name == "Poster cities");
        Assert.Equal(Color.Lerp(Color.Rgb(240, 120, 40), Color.Rgb(120, 20, 60), 0.5f / poster.Height), poster.Get(0, 0));
        Assert.Contains(poster.Pixels, p => p == Color.White);

        var music = g.Scene.AllComponents<SoundSource>().Single(s => s.IsMusic).Clip;
        Assert.Equal(4 * MenuSounds.ChordSeconds, music.Length, 3);
        // Made late, the loop is the one made at once, sample for sample: no gap, nothing cut.
        Assert.Equal(MenuSounds.MakeMusic(), music.Samples);
    }
}
