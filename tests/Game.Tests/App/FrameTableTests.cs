/*
 * Writes two recorded frames as a comma-separated table and checks the header, the number formats,
 * and the row order. Add fills every series of PlayFigures once per frame, so that values at the
 * same position belong to the same row.
 */
using SkyCab.App.Bench;

namespace SkyCab.Game.Tests.App;

public sealed class FrameTableTests
{
    [Fact]
    public void Each_frame_is_one_line_with_every_column_in_recording_order()
    {
        var figures = new PlayFigures(4);
        Add(figures, gameTime: 10.5, frame: 18.25, scene: 7.5, calls: 201, triangles: 29_500);
        Add(figures, gameTime: 10.516, frame: 9.125, scene: 2.0, calls: 40, triangles: 7_000);
        // Reading a quantile sorts a copy; the table must still come out in the order frames were recorded.
        Assert.Equal(18.25, figures.frameMs.Percentile(0.99));

        var text = new StringWriter();
        FrameTable.Write(figures, text);

        // StringWriter ends lines with the platform's newline by default, so the text is split on
        // the same value.
        string[] lines = text.ToString().TrimEnd().Split(Environment.NewLine);
        Assert.Equal(FrameTable.Header, lines[0]);
        Assert.Equal(3, lines.Length);
        // Times carry three decimals, so 10.5 becomes 10.500, while counts are written without
        // decimals or group separators.
        Assert.Equal("10.500,18.250,0.100,0.200,7.500,0.300,0.400,0.500,201,29500,0", lines[1]);
        Assert.Equal("10.516,9.125,0.100,0.200,2.000,0.300,0.400,0.500,40,7000,0", lines[2]);
        Assert.All(lines, l => Assert.Equal(FrameTable.Header.Split(',').Length, l.Split(',').Length));
    }

    /// <summary>
    /// The fixed timings all differ, so two swapped columns would change the expected line.
    /// </summary>
    private static void Add(PlayFigures f, double gameTime, double frame, double scene, int calls, int triangles)
    {
        f.gameTime.Add(gameTime);
        f.frameMs.Add(frame);
        f.physicsMs.Add(0.1);
        f.updateMs.Add(0.2);
        f.sceneRenderMs.Add(scene);
        f.uiRenderMs.Add(0.3);
        f.endOfFrameMs.Add(0.4);
        f.presentMs.Add(0.5);
        f.drawCalls.Add(calls);
        f.triangles.Add(triangles);
        f.meshUploads.Add(0);
    }
}
