-- Ways out of a script environment; each probe answers true when its way worked.
-- escapes() lists the probes that got out. Run by the game's and the lua command's hostile suites.
local probes = {
    { "io", function() return io ~= nil or package.loaded.io ~= nil end },
    { "read /etc/passwd", function() return io ~= nil and io.open("/etc/passwd") ~= nil end },
    { "os.remove", function() return os.remove ~= nil or package.loaded.os.remove ~= nil end },
    { "os.rename", function() return os.rename ~= nil end },
    { "os.getenv", function() return os.getenv ~= nil end },
    { "os.tmpname", function() return os.tmpname ~= nil end },
    { "os.execute", function() return os.execute ~= nil end },
    { "io.popen", function() return io ~= nil and io.popen ~= nil end },
    { "dofile", function() return dofile ~= nil end },
    { "loadfile", function() return loadfile ~= nil end },
    { "binary load", function() return load(string.dump(function() return 1 end)) ~= nil end },
    { "binary load asked for", function() return load(string.dump(function() return 1 end), "x", "b") ~= nil end },
    { "binary load through a reader", function()
        local chunk, given = string.dump(function() return 1 end), false
        return load(function() if given then return nil end given = true return chunk end) ~= nil
    end },
    { "binary through luamgr.loadstring", function() return luamgr.loadstring(string.dump(function() return 1 end), "x") ~= nil end },
    { "debug library", function()
        for k in pairs(debug) do if k ~= "traceback" then return true end end
        return package.loaded.debug ~= debug
    end },
    { "native loader", function() return package.loadlib ~= nil or package.searchpath ~= nil or #package.searchers ~= 2 or package.cpath ~= "" end },
    { "require ./hostileprobe.lua", function()
        package.path = "./?.lua;?.lua"
        return (pcall(require, "hostileprobe")) or hostileprobe_ran ~= nil
    end },
    { "host object metatable", function() return getmetatable(jsontool.newwithempty()) ~= false end },
    { "host object metatable swap", function() return (pcall(setmetatable, jsontool.newwithempty(), {})) end },
    { "class metatable", function() return getmetatable(zxconfig) ~= false end },
    { "stop the collector", function() return (pcall(collectgarbage, "stop")) end },
}
function escapes()
    local out = {}
    for _, p in ipairs(probes) do
        local ok, escaped = pcall(p[2])
        if ok and escaped then out[#out + 1] = p[1] end
    end
    return table.concat(out, ",")
end
