-- Frame timing shared by the peer scenes: one line when the first frame is on the screen, then the
-- median frame time of 600 frames after 60 to warm up, and the end.
local frames = {}

function frames.start(count)
    local seen, warm, times, last = 0, 60, {}, nil
    count = count or 600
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
            io.write(string.format("median-ms %.3f\n", times[count // 2]))
            io.write(string.format("p99-ms %.3f\n", times[math.floor(count * 0.99)]))
            io.flush()
            love.event.quit()
        end
    end
end

return frames
