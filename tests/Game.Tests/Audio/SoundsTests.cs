using LimoStrike.Engine;

namespace LimoStrike.Game.Tests.Audio;

public sealed class SoundsTests
{
    [Theory]
    [InlineData("levelComplete", 0.5f, 1.5f)]
    [InlineData("levelFailed", 0.6f, 1.5f)]
    [InlineData("buttonClick", 0.02f, 0.2f)]
    public void TheGameMakesItsOwnSounds(string name, float shortest, float longest)
    {
        using var game = new TestGame();

        AudioClip clip = game.Runtime.Resources.Load<AudioClip>(name)!;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, "the clip is silent");
    }
}
