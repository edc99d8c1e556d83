-- The LÖVE side of the peer rows: `love bench/peer empty` or `love bench/peer sprites`.
-- Prints "first-frame" once the first frame is on the screen, then the median and 99th percentile
-- frame time of 600 frames after 60 to warm up, and quits.
local scene = "empty"
local seen, warm, count, times, last = 0, 60, 600, {}, nil
local batch, texts, font

function love.load(args)
    scene = args[1] or scene
    if scene == "sprites" then
        -- The benchmark's canvas: 2,000 images of 64 regions of one white atlas and 200 short texts.
        local atlas = love.image.newImageData(256, 256)
        atlas:mapPixel(function() return 1, 1, 1, 1 end)
        local image = love.graphics.newImage(atlas)
        local quads = {}
        for i = 0, 63 do
            quads[i + 1] = love.graphics.newQuad(i % 8 * 32, math.floor(i / 8) * 32, 32, 32, 256, 256)
        end
        batch = love.graphics.newSpriteBatch(image, 2000, "static")
        for i = 0, 1999 do
            batch:add(quads[i % 64 + 1], 640 + i % 50 * 25 - 620 - 10, 360 + 340 - math.floor(i / 50) * 17 - 7, 0, 20 / 32, 14 / 32)
        end
        font = love.graphics.newFont(16)
        texts = {}
        for i = 0, 199 do
            texts[i + 1] = { string.format("Score %d: level %d", i * 37, i % 12), 640 + i % 10 * 120 - 560 - 59, 360 + 330 - math.floor(i / 10) * 34 - 15 }
        end
    end
end

function love.update()
    seen = seen + 1
    local now = love.timer.getTime()
    if seen == 2 then
        io.write("first-frame\n")
        io.flush()
    end
    if seen > warm + 1 then
        times[#times + 1] = (now - last) * 1000
    end
    last = now
    if #times == count then
        table.sort(times)
        io.write(string.format("median-ms %.3f\n", times[math.floor(count / 2)]))
        io.write(string.format("p99-ms %.3f\n", times[math.floor(count * 0.99)]))
        io.flush()
        love.event.quit()
    end
end

function love.draw()
    if batch then
        love.graphics.draw(batch)
        love.graphics.setFont(font)
        for _, t in ipairs(texts) do
            love.graphics.print(t[1], t[2], t[3])
        end
    end
end
