using System.Globalization;

namespace SkyCab.App.Bench;

/// <summary>
/// Every recorded frame of a window run as CSV, one line a frame in recording order, for finding where
/// in a level the slow frames bunch up (the report shows only the five slowest).
/// </summary>
public static class FrameTable
{
    public const string Header = "game_s,frame_ms,physics_ms,update_ms,scene_ms,ui_ms,end_ms,swap_ms,draw_calls,triangles,mesh_uploads";

    public static void Write(PlayFigures f, TextWriter output)
    {
        output.WriteLine(Header);
        for (int i = 0; i < f.frames; i++)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.gameTime[i]:0.000},{f.frameMs[i]:0.000},{f.physicsMs[i]:0.000},{f.updateMs[i]:0.000},{f.sceneRenderMs[i]:0.000},{f.uiRenderMs[i]:0.000},{f.endOfFrameMs[i]:0.000},{f.presentMs[i]:0.000},{f.drawCalls[i]:0},{f.triangles[i]:0},{f.meshUploads[i]:0}"));
    }
}
