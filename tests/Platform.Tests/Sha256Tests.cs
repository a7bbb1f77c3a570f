using CouchMonsters.Engine.Raylib;

namespace CouchMonsters.Platform.Tests;

public class Sha256Tests
{
    // Lengths on both sides of the block (64 bytes) and of the room for the length in the last block (56).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(100_003)]
    public void TheDigestIsTheStandardOne(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 31 + 7);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
    }
}
