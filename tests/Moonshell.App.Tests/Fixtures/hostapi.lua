-- Calls every operation of the host classes named below through the generated bindings, on the
-- sample game's built content, and exits 0 when every check held. Run by the lua command.
local failures = 0
local function check(cond, what)
    if not cond then
        failures = failures + 1
        print("FAILED: " .. what)
    end
end
local function near(a, b) return math.abs(a - b) < 0.01 end

print("args", arg[1], #arg)
check(arg[1] == "first" and arg[2] == "second", "arg holds the arguments")

-- zxconfig
check(zxconfig.designwidth == 1280 and zxconfig.designheight == 720, "zxconfig design size")
check(zxconfig.resmanifest == "temp_ab" and zxconfig.unmanifest == "temp_un", "zxconfig manifests")
check(zxconfig.encrydatafolder == "d7b82c2d74cf" and zxconfig.encryresfolder == "r81f0c7eb18cf", "zxconfig folders")
check(zxconfig.luafolder == "allzclua" and zxconfig.launchscene == "launchpackage", "zxconfig names")
check(zxconfig.recordfile == "z6f00b5c2804cf9f5a727a5367e2f3de", "zxconfig recordfile")
check(zxconfig.logopath == "bg_logo.png" and zxconfig.channelpath == "channelcfg.txt", "zxconfig files")
check(#zxconfig.vassetfolder == 4 and zxconfig.vassetfolder[2] == "Assets/allres", "zxconfig vassetfolder")
zxconfig.channelstr = "fixture"
check(zxconfig.channelstr == "fixture", "zxconfig channelstr writes")
zxconfig.bcleartext = false
check(zxconfig.bcleartext == false, "zxconfig bcleartext writes")
check(zxconfig.adaptwidth == 1280 and zxconfig.adaptheight == 720, "zxconfig adapt size")
check(zxconfig.usablewidth == 1280 and zxconfig.usableheight == 720, "zxconfig usable size")
check(zxconfig.screenwidth == 1280 and zxconfig.screenheight == 720, "zxconfig screen size")
check(zxconfig.safewidth == 1280 and zxconfig.safeheight == 720, "zxconfig safe size")
local tx, ty = zxconfig.screentodesignpos(640, 360)
check(near(tx, 640) and near(ty, 360), "zxconfig.screentodesignpos")
tx, ty = zxconfig.designtoscreenpos(1280, 720)
check(near(tx, 1280) and near(ty, 720), "zxconfig.designtoscreenpos")

-- zxlogic
check(zxlogic.logincount == 1 and zxlogic.bchangeaccount == false, "zxlogic start state")
zxlogic.timeratio = 2
check(zxlogic.timeratio == 2 and zxlogic.timescale == 2, "zxlogic.timeratio")
zxlogic.pauseratio = 0
check(zxlogic.pauseratio == 0 and zxlogic.timescale == 0, "zxlogic.pauseratio pauses")
zxlogic.pauseratio = -1
check(zxlogic.timescale == 2, "zxlogic.pauseratio restores")
zxlogic.timeratio = 1
zxlogic.framerate = 30
check(zxlogic.framerate == 30, "zxlogic.framerate")
zxlogic.setunityplayed(true)
zxlogic.setunitypaused(false)
zxlogic.setresolution(1280, 720, false)
check(zxconfig.screenwidth == 1280, "zxlogic.setresolution")
local lang = zxlogic.getsystemlanguage()
check(math.type(lang) == "integer" and lang ~= 6 and lang ~= 42, "zxlogic.getsystemlanguage")
zxlogic.releasememory()

-- zxlogger
check(zxlogger.enablecsmsg and zxlogger.enablecswarning and zxlogger.enablecserror, "zxlogger switches")
zxlogger.log("fixture log")
zxlogger.logwarning("fixture warning")
zxlogger.logformat("fixture {0} {1}", 1, "two")
zxlogger.logwarningformat("fixture warning {0}", 3)
zxlogger.enablecserror = false
zxlogger.logerror("must not show")
zxlogger.logerrorformat("must not show {0}", 4)
zxlogger.enablecserror = true
zxlogger.lualoginfo("fixture lua info")
zxlogger.lualogwarning("fixture lua warning")

-- plattool
check(plattool.bassetbundle == true and plattool.strplat == "android", "plattool flags")
check(plattool.isandroid == true and plattool.isios == false and plattool.isunity == false, "plattool platforms")
check(type(plattool.supportsinstancing) == "boolean", "plattool.supportsinstancing")

-- zxversion (the sample game's version file, read before the script started)
check(zxversion.packageversion == 1 and zxversion.resversion == 1, "zxversion versions")
check(zxversion.splitpackage == false and zxversion.hotupdate == false, "zxversion flags")
check(zxversion.languagestr == "cn", "zxversion.languagestr")
check(jsontool.tostring(zxversion.lualistjson):find("allzclua_zstart", 1, true) ~= nil, "zxversion.lualistjson")
check(jsontool.tostring(zxversion.reslistjson):find("ui_main", 1, true) ~= nil, "zxversion.reslistjson")
check(jsontool.tostring(zxversion.audiolistjson):find("Audio/GeneratedSoundBanks/game.bnk", 1, true) ~= nil, "zxversion.audiolistjson")

-- hotupdatemgr
check(hotupdatemgr.bClearUpRes == false, "hotupdatemgr.bClearUpRes reads")
hotupdatemgr.bClearUpRes = true
check(hotupdatemgr.bClearUpRes == true, "hotupdatemgr.bClearUpRes writes")
hotupdatemgr.bClearUpRes = false

-- jsontool
local doc = jsontool.newwithempty()
jsontool.setkeyval(doc, "name", "moon")
jsontool.setkeyval(doc, "level", 3)
check(jsontool.tostring(jsontool.getkeyval(doc, "name")) == '"moon"', "jsontool.getkeyval")
local list = jsontool.newwithstring("[1, 2]")
jsontool.addtolist(list, 3)
jsontool.setindex(list, 0, 10) -- indexes of JSON lists count from 0
jsontool.setindex(list, 7, 99)
check(jsontool.tostring(list) == "[10,2,3]", "jsontool list operations: " .. jsontool.tostring(list))
check(jsontool.tostring(jsontool.getindex(list, 2)) == "3" and jsontool.getindex(list, 3) == nil, "jsontool.getindex")
local bytesdoc = jsontool.newwithbytes('{"a":true}')
check(jsontool.tostring(bytesdoc) == '{"a":true}', "jsontool.newwithbytes")
check(jsontool.tofilestring(doc):find('"name"', 1, true) ~= nil, "jsontool.tofilestring")
check(jsontool.toluastring(doc):find("moon", 1, true) ~= nil, "jsontool.toluastring")

-- resmgr
check(resmgr.checkisassetbundle({"ui_main"}) == true, "resmgr.checkisassetbundle listed")
check(resmgr.checkisassetbundle({"ui_main", "nowhere"}) == false, "resmgr.checkisassetbundle unlisted")
check(resmgr.checkloadassetbundle({"ui_main"}) == false, "resmgr.checkloadassetbundle before loading")
local deps = resmgr.checkdependencies("ui_main", true)
check(deps ~= nil and deps[#deps] == "ui_main", "resmgr.checkdependencies")
check(#resmgr.checkdependencies("nowhere", true) == 0, "resmgr.checkdependencies unlisted")
check(resmgr.loadsyncassetbundle({"ui_common", "ui_main", "nowhere"}) == "nowhere.dat;", "resmgr.loadsyncassetbundle")
check(resmgr.checkloadassetbundle({"ui_main"}) == true, "resmgr.checkloadassetbundle after loading")

-- zxload
local icon = zxload.addsync("ui_common", "star")
check(icon ~= nil, "zxload.addsync")
check(zxload.addresources("fonts/NotoSans-Regular") ~= nil, "zxload.addresources")
check(zxload.addresources("nothing/here") == nil, "zxload.addresources missing")

-- znode
local root = znode.findabsolute_check("FixtureRoot")
check(root == 0, "znode.findabsolute_check of no node")
check(znode.addrootresources_check("nothing/here", false) == 0, "znode.addrootresources_check missing")
check(znode.addresources_check(0, nil, "nothing/here", false) == 0, "znode.addresources_check missing")
check(znode.addsync_check(0, nil, "ui_main", "mainwnd", false) == 0, "znode.addsync_check without a parent")

-- windows go under the hub's node, the one node every world has
local window
local parentid = znode.findabsolute_check("CenterManager")
check(parentid > 0 and znode.isvalid(parentid), "znode.findabsolute_check of the hub")
window = znode.addsync_check(parentid, nil, "ui_main", "mainwnd", false)
check(window > 0 and znode.getname(window, nil) == "mainwnd", "znode.addsync_check")
check(znode.getname(window, "frame/title") == "title", "znode.getname of a child")
check(znode.activeself(window, "frame") and znode.activeinhierarchy(window, "frame/title"), "znode active flags")
znode.setactive(window, "frame", false)
check(not znode.activeself(window, "frame"), "znode.setactive")
znode.setlistchildactive(window, nil, true)
check(znode.activeself(window, "frame"), "znode.setlistchildactive")
znode.setname(window, "frame/moon", "badge")
check(znode.getname(window, "frame/badge") == "badge", "znode.setname")
znode.setlayer(window, nil, 8)
znode.setchildrenlayer(window, nil, 9)
znode.setstaticbatch(window, nil)
znode.setchildrengrey(window, nil, true)
local copy = znode.addprefab_check(window, nil, window, false)
check(copy > 0 and copy ~= window, "znode.addprefab_check")
znode.delimmediate(copy, nil)
check(not znode.isvalid(copy), "znode.delimmediate")
znode.delchildrenimmediate(window, "frame/start")
check(znode.getname(window, "frame/start/label") == "", "znode.delchildrenimmediate")
znode.delchildrendelay(window, "frame/badge", 0)
znode.deldelay(window, "frame/title", 0)

-- ucacheflag
ucacheflag.setcache(window, nil, true)
check(ucacheflag.hascache(window, nil) == true, "ucacheflag.setcache")
-- the marker goes at the end of the frame
ucacheflag.setcache(window, nil, false)
check(ucacheflag.hascache(0, nil) == false, "ucacheflag of no node")

-- luamgr
local fn = luamgr.loadstring("return 6 * 7", "answer")
check(fn ~= nil and fn() == 42, "luamgr.loadstring")
luamgr.openmemorycheck()
luamgr.domemorycheck()
luamgr.memoryreport()

-- asynchronous operations, then the frame events: each checks in when it arrives
local pending = { asyncbundle = true, intelligent = true, asyncasset = true, asyncnode = true,
                  update = true, late = true, coroutine = true, onefinger = true, morefinger = true }
local function done(what) pending[what] = nil end
resmgr.unloadassetbundles(false, {"ui_main"})
check(resmgr.checkloadassetbundle({"ui_main"}) == false, "resmgr.unloadassetbundles")
resmgr.loadasyncassetbundle(function(missing)
    check(missing == "", "resmgr.loadasyncassetbundle reports nothing missing")
    done("asyncbundle")
    resmgr.loadintelligentassetbundle(function(missing2)
        check(missing2 == "gone.dat;", "resmgr.loadintelligentassetbundle reports the unlisted name")
        done("intelligent")
        zxload.addasync("ui_common", "star", function(asset)
            check(asset ~= nil, "zxload.addasync")
            done("asyncasset")
        end)
        znode.addasync_check(parentid, nil, "ui_main", "mainwnd", function(id)
            check(id > 0, "znode.addasync_check")
            done("asyncnode")
        end, false)
    end, {"ui_main", "gone"})
end, {"ui_main"})

local updates = 0
luamgr.setupdateevent(function(ms)
    check(ms >= 0, "update ms")
    updates = updates + 1
    -- the first frame's destroys have happened by the second frame
    if updates == 2 then
        check(ucacheflag.hascache(window, nil) == false, "ucacheflag clears")
        done("update")
    end
end)
luamgr.setlateevent(function() done("late") end)
luamgr.setcoroutineevent(function() done("coroutine") end)
luamgr.setonefingerevent(function(ms, state) check(state == 0, "no touch") done("onefinger") end)
luamgr.setmorefingerevent(function(ms, fingers) check(#fingers == 4, "four finger tables") done("morefinger") end)
luamgr.setadaptevent(function() end)
luamgr.setescapeevent(function() end)
luamgr.setfocusevent(function() end)
luamgr.setpauseevent(function() end)
luamgr.setquitevent(nil)

local frames = 0
luamgr.setlateevent(function()
    done("late")
    frames = frames + 1
    if next(pending) == nil or frames > 3000 then
        for what in pairs(pending) do check(false, "never arrived: " .. what) end
        print(failures == 0 and "all ok" or (failures .. " failed"))
        os.exit(failures == 0 and 0 or 1)
    end
end)
