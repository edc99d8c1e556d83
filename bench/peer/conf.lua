-- The peer scenes run as the benchmark's own window does: 1280 × 720, no vsync, no anti-aliasing.
function love.conf(t)
    t.identity = "moonshell-peer"
    t.window.title = "peer"
    t.window.width = 1280
    t.window.height = 720
    t.window.vsync = 0
    t.window.msaa = 0
end
