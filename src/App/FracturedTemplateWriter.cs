/*
 * Builds the text of a template by hand from a container of fractured pieces, with the line breaks
 * a JSON serializer would not give. Write emits the head comment, the container and its optional
 * sound and effect, then calls Piece for each child, which in turn uses Vectors, Uvs and Indices
 * for the mesh. These append to one shared StringBuilder, so their order is the order in the file,
 * while the small static helpers return strings. Numbers and names pass through Number and Quote
 * to stay valid JSON in any culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Rendering;
using Emberfall.Game;

namespace Emberfall.App;

/// <summary>
/// Writes a fracture container as a template file that reads as a designer's: one piece per child,
/// short arrays on one line, each piece's mesh stored with it for <see cref="BakedMesh"/>.
/// </summary>
internal sealed class FracturedTemplateWriter
{
    const int VectorsPerLine = 6;
    const int IndicesPerLine = 24;

    readonly GameEngine engine;
    readonly string template;
    readonly AudioClip? sound;
    readonly float push;
    readonly string? effect;
    /// <summary>
    /// Shared by the appending methods; Write clears it first, so one writer can be used again, but
    /// not by two calls at once.
    /// </summary>
    readonly StringBuilder text = new();

    public FracturedTemplateWriter(GameEngine engine, string template, AudioClip? sound, float push, string? effect)
    {
        this.effect = effect;
        this.engine = engine;
        this.template = template;
        this.sound = sound;
        this.push = push;
    }

    /// <summary>The template's text; origin says where the pieces came from, for the file's head comment.</summary>
    public string Write(SceneObject container, string origin)
    {
        text.Clear();
        // The head line is a // comment, so whatever reads the template must accept comments in
        // JSON.
        text.Append("// The broken version of '").Append(origin).Append(", written by the --fracture command.\n");
        text.Append("{\n");
        text.Append("  \"name\": ").Append(Quote(container.Name)).Append(",\n");
        // Without a sound the container gets no components entry at all.
        if (sound != null)
            text.Append("  \"components\": [{ \"type\": \"AudioSource\", \"Clip\": ").Append(Quote(sound.Name))
                .Append(", \"PlayOnAwake\": true, \"SpatialBlend\": 1, \"MaxDistance\": 40 }],\n");
        text.Append("  \"children\": [\n");
        // The effect is a reference by name ahead of the pieces. It does not shift their
        // numbering, which follows the container's children.
        if (effect != null) text.Append("    { \"template\": ").Append(Quote(effect)).Append(" },\n");
        Transform root = container.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            // The child's index makes the mesh name unique within the template: crate/0, crate/1
            // and so on.
            Piece(root.GetChild(i).SceneObject, $"{template}/{i}");
            text.Append(i + 1 < root.ChildCount ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }

    /// <summary>
    /// Appends one child object without a trailing comma, which the caller adds. The piece must
    /// have a MeshRenderer and a MeshFilter holding a mesh, or this throws.
    /// </summary>
    void Piece(SceneObject piece, string meshName)
    {
        Transform t = piece.Transform;
        text.Append("    {\n");
        text.Append("      \"name\": ").Append(Quote(piece.Name));
        string layer = engine.Project.LayerName(piece.Layer);
        // A layer without a name is written as its number instead.
        text.Append(", \"layer\": ").Append(layer.Length > 0 ? Quote(layer) : piece.Layer.ToString(CultureInfo.InvariantCulture));
        text.Append(", \"position\": ").Append(Vector(t.LocalPosition));
        text.Append(", \"rotation\": ").Append(Vector(t.LocalEulerAngles));
        text.Append(", \"scale\": ").Append(Vector(t.LocalScale)).Append(",\n");
        text.Append("      \"components\": [\n");
        text.Append("        { \"type\": \"MeshFilter\" },\n");
        text.Append("        { \"type\": \"MeshRenderer\", \"Materials\": [");
        Material[] materials = piece.GetComponent<MeshRenderer>()!.Materials;
        for (int m = 0; m < materials.Length; m++) text.Append(m > 0 ? ", " : "").Append(MaterialValue(materials[m]));
        text.Append("] },\n");
        text.Append("        { \"type\": \"MeshCollider\", \"Convex\": true },\n");
        text.Append("        { \"type\": \"RigidBody\" },\n");
        // With a push of 0 the component is left out. The spin range is twice the push, so --push
        // 1.5 gives 1.5 and 3.
        if (push > 0f)
            text.Append("        { \"type\": \"AddForceAndAngularVelocity\", \"GenerateRandomForce\": true, \"RandomForceRange\": ").Append(Number(push))
                .Append(", \"GenerateRandomAngularVelocity\": true, \"RandomAngularVelocityRange\": ").Append(Number(2f * push)).Append(" },\n");
        Mesh mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
        text.Append("        { \"type\": \"BakedMesh\", \"MeshName\": ").Append(Quote(meshName)).Append(",\n");
        Vectors("Vertices", mesh.Vertices);
        Vectors("Normals", mesh.Normals);
        Uvs(mesh.UVs);
        text.Append("          \"Triangles\": [\n");
        // One index list per submesh, in submesh order, so the split between materials survives in
        // the file.
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Indices(mesh.GetTriangles(s));
            text.Append(s + 1 < mesh.SubMeshCount ? ",\n" : "\n");
        }
        text.Append("          ] }\n");
        text.Append("      ]\n");
        text.Append("    }");
    }

    /// <summary>
    /// A registered material is written as its name and so follows later changes to that asset. Any
    /// other has nothing to refer to, so its values are written out in the piece.
    /// </summary>
    string MaterialValue(Material material)
    {
        if (engine.Assets.Contains(material)) return Quote(material.Name);
        Color c = material.Color, e = material.Emission;
        return $"{{ \"Name\": {Quote(material.Name)}, \"Color\": [{Number(c.R)}, {Number(c.G)}, {Number(c.B)}, {Number(c.A)}], " +
               $"\"Emission\": [{Number(e.R)}, {Number(e.G)}, {Number(e.B)}], \"Transparent\": {Bool(material.Transparent)}, " +
               $"\"FlatShading\": {Bool(material.FlatShading)}, \"Grid\": {Number(material.Grid)} }}";
    }

    /// <summary>
    /// Breaks the line before values 0, 6, 12 and so on. An empty array stays on one line as [].
    /// </summary>
    void Vectors(string field, Vector3[] values)
    {
        text.Append("          \"").Append(field).Append("\": [");
        for (int i = 0; i < values.Length; i++)
        {
            text.Append(i % VectorsPerLine == 0 ? "\n            " : " ").Append(Vector(values[i]));
            if (i + 1 < values.Length) text.Append(',');
        }
        text.Append(values.Length > 0 ? "\n          ],\n" : "],\n");
    }

    /// <summary>
    /// Same layout as Vectors, with two numbers to an entry.
    /// </summary>
    void Uvs(Vector2[] values)
    {
        text.Append("          \"UV\": [");
        for (int i = 0; i < values.Length; i++)
        {
            text.Append(i % VectorsPerLine == 0 ? "\n            " : " ").Append('[').Append(Number(values[i].X)).Append(", ").Append(Number(values[i].Y)).Append(']');
            if (i + 1 < values.Length) text.Append(',');
        }
        text.Append(values.Length > 0 ? "\n          ],\n" : "],\n");
    }

    /// <summary>
    /// Here the comma goes before a value, so index 24 starts the second line and the last value
    /// has none after it. The caller separates the lists.
    /// </summary>
    void Indices(int[] values)
    {
        text.Append("            [");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(i % IndicesPerLine == 0 ? ",\n             " : ", ");
            text.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
        text.Append(']');
    }

    static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    /// <summary>
    /// Rounds to four decimals to keep the file short: 1.50004 becomes 1.5. A tiny negative such as
    /// -0.00001 rounds to negative zero, which the comparison replaces so that it prints as 0, not
    /// -0.
    /// </summary>
    static string Number(float value)
    {
        float rounded = MathF.Round(value, 4);
        return (rounded == 0f ? 0f : rounded).ToString("0.####", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// JSON wants lower case, where bool.ToString gives True and False.
    /// </summary>
    static string Bool(bool value) => value ? "true" : "false";

    /// <summary>
    /// Returns the value with its surrounding quotes, and escapes quotes and backslashes within it.
    /// </summary>
    static string Quote(string value) => JsonSerializer.Serialize(value);
}
