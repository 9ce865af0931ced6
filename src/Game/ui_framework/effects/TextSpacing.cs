/*
 * Shifts each character sideways by Spacing times a factor taken from its place in its line and
 * the text's horizontal alignment. ModifyMesh reads the mesh as a triangle stream, divides it into
 * Line ranges at the line feeds of the text's content, moves the stream vertices and writes them
 * to the matching quad corners of the mesh. The ranges rely on six stream vertices for each
 * character of the content, line feeds included.
 */
using AnimalPark.Engine;
using AnimalPark.Engine.UI;

/// <summary>Spreads a text's characters apart by <see cref="Spacing"/>, keeping each line on its alignment.</summary>
public sealed class TextSpacing : MeshEffect
{
    public enum HorizontalAligmentType { Left = 0, Center = 1, Right = 2 }

    /// <summary>One line of the text, counted in triangle-stream vertices (six a character).</summary>
    public sealed class Line
    {
        readonly int _startVertexIndex;
        readonly int _endVertexIndex;
        readonly int _vertexCount;

        public Line(int startVertexIndex, int length)
        {
            _startVertexIndex = startVertexIndex;
            // The end is inclusive: start 18 and length 3 give 35. Length 0 gives start - 1, so a
            // loop from start to end does nothing.
            _endVertexIndex = length * 6 - 1 + startVertexIndex;
            _vertexCount = length * 6;
        }

        public int StartVertexIndex => _startVertexIndex;
        public int EndVertexIndex => _endVertexIndex;
        public int VertexCount => _vertexCount;
    }

    public float Spacing = 1f;

    public override void ModifyMesh(UIMesh mesh)
    {
        if (!IsActive() || mesh.VertexCount == 0) return;
        var text = GetComponent<Text>();
        if (text is null)
        {
            Log.Error("Missing Text component");
            return;
        }

        var alignment = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => HorizontalAligmentType.Left,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
            _ => HorizontalAligmentType.Right,
        };

        var vertexs = mesh.GetTriangleStream();
        var lineTexts = text.Content.Split('\n');
        var lines = new Line[lineTexts.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            // Each line counts its line feed, except the last one, which has none.
            if (i == 0) lines[i] = new Line(0, lineTexts[i].Length + 1);
            else if (i < lines.Length - 1) lines[i] = new Line(lines[i - 1].EndVertexIndex + 1, lineTexts[i].Length + 1);
            else lines[i] = new Line(lines[i - 1].EndVertexIndex + 1, lineTexts[i].Length);
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            for (var j = line.StartVertexIndex; j <= line.EndVertexIndex; j++)
            {
                // The ranges come from the content's length, not from the stream, so indices past
                // the stream's end are skipped.
                if (j < 0 || j >= vertexs.Count) continue;
                var v = vertexs[j];
                var c = line.EndVertexIndex - line.StartVertexIndex;
                // The last of several lines was built without a line feed; the extra six make c
                // mean the same as elsewhere. With three characters c is 23 either way.
                if (i == lines.Length - 1) c += 6;
                // Integer division gives a character's six vertices one shared factor, so its quad
                // moves without stretching. For three characters in the first of two lines, left
                // gives 0, 1, 2, centre -1, 0, 1 and right -2, -1, 0. With an even count the
                // centre adds a half: four characters give -1.5, -0.5, 0.5, 1.5.
                float k = alignment switch
                {
                    HorizontalAligmentType.Left => (j - line.StartVertexIndex) / 6,
                    HorizontalAligmentType.Right => (j - line.StartVertexIndex - c) / 6 + 1,
                    _ => (j - line.StartVertexIndex) / 6 - c / 12 + (c / 6 % 2 == 0 ? 0.5f : 0f),
                };
                v.Position.X += Spacing * k;
                vertexs[j] = v;
                // Stream vertices 3 and 5 repeat quad corners 2 and 0.
                var target = (j % 6) switch { 0 or 1 or 2 => j / 6 * 4 + j % 6, 4 => j / 6 * 4 + 3, _ => -1 };
                // A mesh another effect turned into a plain stream has fewer corners than that.
                if (target >= 0 && target < mesh.VertexCount) mesh.Vertices[target] = v;
            }
        }
    }
}
