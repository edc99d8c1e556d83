namespace Moonshell.Tests.Script;

public sealed class ScriptAnnotationTests
{
    [Theory]
    [InlineData("---@meta")]
    [InlineData("---@class testconv\n")]
    [InlineData("---@field answer integer\n")]
    [InlineData("---@field speed number\n")]
    [InlineData("---@param temid integer\n---@param tempath string?\n---@param x number\n---@param y number\n---@param z number\n---@return number x\n---@return number y\n---@return number z\nfunction testconv.getposition(temid, tempath, x, y, z) end")]
    [InlineData("---@return boolean\n---@return integer value\nfunction testconv.tryparse(text) end")]
    [InlineData("---@param ... integer\n---@return integer\nfunction testconv.sum(...) end")]
    [InlineData("---@overload fun(value: string): integer\n")]
    [InlineData("---@overload fun(a: integer, b: integer): integer\n")]
    [InlineData("---@param values integer[]\n---@return integer[]\nfunction testconv.reverseints(values) end")]
    [InlineData("---@param handler function?\n")]
    [InlineData("---@param counter TestCounter\n")]
    [InlineData("---@return testtween\nfunction testtween:setloops(count, type) end")]
    [InlineData("local TestCounter = {}")]
    public void TheAnnotationsCarryTheBoundSignatures(string expected)
    {
        Assert.Contains(expected, ScriptBindings.Annotations);
    }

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
        var folder = Path.Combine(Path.GetTempPath(), "moonshell-annotations-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "types", "moonshell.lua");
            ScriptBindings.WriteAnnotations(path);
            Assert.Equal(ScriptBindings.Annotations, File.ReadAllText(path));
            Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void TheCoreAssemblyPublishesItsOwnBindings()
    {
        Assert.StartsWith("---@meta", Moonshell.Script.ScriptBindings.Annotations);
    }
}
