/*
 * Pins the annotation text generated for the test assembly's bindings by looking for exact
 * fragments of it. The short name ScriptBindings means that assembly's class here, while the last
 * test names the core one in full. Other tests check that hidden names do not occur and that the
 * text survives being written to disk.
 */
namespace Moonshell.Tests.Script;

public sealed class ScriptAnnotationTests
{
    /// <summary>
    /// Each case is a literal substring, so spacing, tag order and adjacent lines all count. A
    /// trailing newline means that nothing may follow: "42\n" rejects a description after the
    /// value. In getposition, x, y and z are optional parameters and also results, while tryparse
    /// shows value only as a result. The raw string takes its line breaks from the source file, so
    /// it must be saved with plain newlines to match.
    /// </summary>
    [Theory]
    [InlineData("---@meta")]
    [InlineData("---@class testconv\n")]
    [InlineData("---@field answer 42\n")]
    [InlineData("---@field greeting \"hello\"\n")]
    [InlineData("---@field speed number\n")]
    [InlineData("---@param temid integer\n---@param tempath string?\n---@param x? number Placeholder; the value comes back as a result.\n---@param y? number Placeholder; the value comes back as a result.\n---@param z? number Placeholder; the value comes back as a result.\n---@return number x\n---@return number y\n---@return number z\nfunction testconv.getposition(temid, tempath, x, y, z) end")]
    [InlineData("---@return boolean\n---@return integer value\nfunction testconv.tryparse(text) end")]
    [InlineData("---@param ... integer\n---@return integer\nfunction testconv.sum(...) end")]
    [InlineData("---@overload fun(value: string): integer\n")]
    [InlineData("---@overload fun(a: integer, b: integer): integer\n")]
    [InlineData("---@param values integer[]\n---@return integer[]\nfunction testconv.reverseints(values) end")]
    [InlineData("---@param handler function?\n")]
    [InlineData("---@param counter TestCounter\n")]
    [InlineData("---@return testtween\nfunction testtween:setloops(count, type) end")]
    [InlineData("local TestCounter = {}")]
    [InlineData("--- A class whose documentation reaches the script annotations.\n---@class testdoc\n")]
    [InlineData("---@field capacity 8 How many `things` fit.\n")]
    [InlineData("---@field name string The name of the current testdoc run. Read-only.\n")]
    [InlineData("""
        --- Measures a node at temid, in TestMode mode.
        ---@param temid integer The node id.
        ---@param mode TestMode How to measure.
        ---@param height? number Placeholder; the value comes back as a result.
        ---@param scale? number Multiplies the size.
        ---@return boolean # Whether the node exists.
        ---@return number width # The width in pixels.
        ---@return number height # The height in pixels.
        function testdoc.measure(temid, mode, height, scale) end
        """)]
    [InlineData("--- How fast a test thing runs.\n---@alias TestMode\n---| 0 # Off: Not at all.\n---| 1 # Slow\n---| 2 # Fast\n")]
    [InlineData("---@param mode TestMode\n---@return TestMode\nfunction testconv.nextmode(mode) end")]
    [InlineData("---@param mode TestMode?\n")]
    public void TheAnnotationsCarryTheBoundSignatures(string expected)
    {
        Assert.Contains(expected, ScriptBindings.Annotations);
    }

    /// <summary>
    /// The whole text is searched, descriptions included, so these words may not turn up in any
    /// bound class's documentation either.
    /// </summary>
    [Theory]
    [InlineData("hostonly")]
    [InlineData("testhidden")]
    [InlineData("secret")]
    public void TheAnnotationsLeaveOutWhatScriptsCannotReach(string name)
    {
        Assert.DoesNotContain(name, ScriptBindings.Annotations);
    }

    [Fact]
    public void TheAnnotationsAreWrittenToDisk()
    {
        // The unique name keeps parallel runs apart. Neither this folder nor "types" exists yet,
        // so WriteAnnotations has to create both.
        var folder = Path.Combine(Path.GetTempPath(), "moonshell-annotations-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "types", "moonshell.lua");
            ScriptBindings.WriteAnnotations(path);
            Assert.Equal(ScriptBindings.Annotations, File.ReadAllText(path));
            // 0xEF is the first byte of the UTF-8 byte order mark. ReadAllText strips the mark, so
            // the comparison above would not notice it.
            Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        }
        finally
        {
            // Delete throws for a missing folder, which would hide the real failure if the write
            // never got that far.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void TheCoreAssemblyPublishesItsOwnBindings()
    {
        // The full name selects the core assembly's bindings, not those of the tests.
        Assert.StartsWith("---@meta", Moonshell.Script.ScriptBindings.Annotations);
    }
}
