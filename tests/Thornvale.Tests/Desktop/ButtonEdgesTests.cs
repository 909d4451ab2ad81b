using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Polls show a button's state several times a frame; each frame must get its edges in order, none lost.</summary>
public sealed class ButtonEdgesTests
{
    // Each poll is written as the state after it: 'd' down, 'u' up. Frames are separated by '|'.
    [Theory]
    [InlineData("d|u", "P|R")]          // a slow click: press one frame, release the next
    [InlineData("du|", "PR|")]          // a quick click seen by two polls of one frame
    [InlineData("dudu|", "PR|PR")]      // two quick clicks: the second waits a frame
    [InlineData("d|ud|u", "P|R|PR")]    // a release then a new press never share a frame
    [InlineData("ddd|uuu", "P|R")]      // a held button is one press
    [InlineData("u|u", "|")]            // nothing happens
    public void Delivers_every_edge_in_order(string polls, string expected)
    {
        var edges = new ButtonEdges();
        var frames = new List<string>();
        foreach (var frame in polls.Split('|'))
        {
            foreach (char p in frame) edges.Observe(p == 'd');
            var got = "";
            edges.Drain(d => got += d ? "P" : "R");
            frames.Add(got);
        }
        while (edges.Pending > 0)
        {
            var got = "";
            edges.Drain(d => got += d ? "P" : "R");
            frames.Add(got);
        }
        Assert.Equal(expected, string.Join('|', frames));
    }
}
